using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>A light shining along its object's forward. The first enabled light with shadows is the main light.</summary>
[ContentType]
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public bool shadows = true;

    /// <summary>How dark shadows get (0 none, 1 black).</summary>
    public float shadowStrength = 0.55f;

    /// <summary>Radius in metres, around where the camera looks, that receives shadows.</summary>
    public float shadowDistance = 30f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    protected override void OnEnable() => RenderWorld.Of()?.lights.Add(this);

    protected override void OnDisable() => RenderWorld.Of()?.lights.Remove(this);
}

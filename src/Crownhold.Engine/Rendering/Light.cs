using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

[ContentType]
public enum LightType
{
    Directional,
}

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

/// <summary>Sets the scene's ambient light and fog while enabled.</summary>
[ContentType]
public sealed class RenderEnvironment : Component
{
    public Color ambientLight = new(0.45f, 0.55f, 0.7f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.83f, 0.93f);
    public float fogStartDistance = 35f;
    public float fogEndDistance = 90f;

    protected override void OnEnable() => Apply();

    /// <summary>Copies these settings to the render settings (call after changing them at run time).</summary>
    public void Apply()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
    }
}

/// <summary>The ambient light and fog of the current runtime.</summary>
public static class RenderSettings
{
    private static RenderWorld.Environment Env => EngineRuntime.Current?.GetSystem<RenderWorld>().environment ?? Fallback;

    private static readonly RenderWorld.Environment Fallback = new();

    public static Color ambientLight
    {
        get => Env.ambientLight;
        set => Env.ambientLight = value;
    }

    public static bool fog
    {
        get => Env.fog;
        set => Env.fog = value;
    }

    public static Color fogColor
    {
        get => Env.fogColor;
        set => Env.fogColor = value;
    }

    public static float fogStartDistance
    {
        get => Env.fogStartDistance;
        set => Env.fogStartDistance = value;
    }

    public static float fogEndDistance
    {
        get => Env.fogEndDistance;
        set => Env.fogEndDistance = value;
    }
}

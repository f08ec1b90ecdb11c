using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>A flat textured quad (a sprite by name), lying in its object's xy plane or turned to the camera.</summary>
[ContentType]
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Name of the sprite image ("circle", "ring", "spark", "square", "pool", "arrow" are built in).</summary>
    public string sprite = "circle";

    public Color color = Color.white;

    public System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    /// <summary>Always faces the camera.</summary>
    public bool billboard = true;

    public BlendMode blend = BlendMode.Alpha;
}

using System.Numerics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// The area that receives the main light's shadows, a circle of the light's shadow distance around
/// where the camera looks, and the test of whether a thing's shadow can fall into it.
/// </summary>
public readonly struct ShadowReach
{
    /// <summary>Texels on a side of the shadow map.</summary>
    public const int MapSize = 1024;

    /// <summary>The shadow map spans a little more than the radius each way, so the area's edge is covered.</summary>
    public const float Cover = 1.15f;

    private ShadowReach(Light? light, Camera camera)
    {
        enabled = light is not null && light.shadows;
        lightDirection = light?.direction ?? -Vector3.UnitY;
        radius = light?.shadowDistance ?? 30f;
        var position = camera.transform.position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.transform.rotation);
        // Where the view meets the ground, or a radius ahead when it does not look down.
        focus = forward.Y < -0.05f
            ? position + (forward * (-position.Y / forward.Y))
            : position + (forward * radius);
    }

    /// <summary>
    /// How far below the focus a shadow is still followed: the ground lies about the focus's height,
    /// so no receiver the camera sees is deeper than this.
    /// </summary>
    public const float DepthBelowFocus = 3f;

    /// <summary>Whether the light casts shadows at all.</summary>
    public bool enabled { get; }

    public Vector3 focus { get; }

    public float radius { get; }

    public Vector3 lightDirection { get; }

    /// <summary>The side of one shadow-map texel, in metres.</summary>
    public float texelSize => 2f * radius * Cover / MapSize;

    public static ShadowReach Of(Light? light, Camera camera) => new(light, camera);

    /// <summary>
    /// Whether a sphere's shadow, cast along the light, can land within the area. A sphere narrower
    /// than a texel leaves no shadow of its own after the soft filter, so it casts none.
    /// </summary>
    public bool Reaches(Vector3 centre, float sphereRadius)
    {
        if (!enabled || 2f * sphereRadius < texelSize)
        {
            return false;
        }

        var d = centre - focus;
        var across = d - (lightDirection * Vector3.Dot(d, lightDirection));
        float reach = radius + sphereRadius;
        return across.LengthSquared() < reach * reach;
    }

    /// <summary>
    /// Whether a sphere's shadow can land on anything the camera sees: its sweep along the light, down
    /// to <see cref="DepthBelowFocus"/> under the focus, touches the view. Shadows of things beside or
    /// behind the view that fall away from it are not drawn.
    /// </summary>
    public bool FallsInView(Vector3 centre, float sphereRadius, in ViewFrustum view)
    {
        float down = -lightDirection.Y;
        if (down < 0.05f)
        {
            // A light along the horizon throws shadows too far to follow: anything in reach may matter.
            return true;
        }

        float drop = centre.Y - (focus.Y - DepthBelowFocus);
        var end = drop > 0f ? centre + (lightDirection * (drop / down)) : centre;
        return view.SeesSweep(centre, end, sphereRadius);
    }
}

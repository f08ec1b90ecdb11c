using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>What a camera sees: a sphere test against its view pyramid, and how large a thing looks on screen.</summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 view;
    private readonly float tanH;
    private readonly float tanV;
    private readonly float invH;
    private readonly float invV;
    private readonly float near;
    private readonly float far;
    private readonly float pixelsPerMetre;

    private ViewFrustum(Camera camera, int screenHeight)
    {
        view = camera.worldToCameraMatrix;
        tanV = MathF.Tan(camera.fieldOfView * 0.5f * Rotations.Deg2Rad);
        tanH = tanV * camera.aspect;
        // 1 / the length of a side plane's normal before normalising.
        invV = 1f / MathF.Sqrt(1f + (tanV * tanV));
        invH = 1f / MathF.Sqrt(1f + (tanH * tanH));
        near = camera.nearClipPlane;
        far = camera.farClipPlane;
        pixelsPerMetre = screenHeight * 0.5f / tanV;
    }

    public static ViewFrustum Of(Camera camera, int screenHeight) => new(camera, screenHeight);

    /// <summary>Whether any of the sphere may be in view; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var c = Vector3.Transform(centre, view);
        depth = c.Z;
        return c.Z + radius > near && c.Z - radius < far
            && ((c.X - (c.Z * tanH)) * invH) < radius && ((-c.X - (c.Z * tanH)) * invH) < radius
            && ((c.Y - (c.Z * tanV)) * invV) < radius && ((-c.Y - (c.Z * tanV)) * invV) < radius;
    }

    /// <summary>
    /// Whether a sphere swept from <paramref name="from"/> to <paramref name="to"/> may touch the view:
    /// false only when both ends lie beyond one side of the pyramid by more than the radius (the
    /// pyramid is convex, so the whole sweep is then outside). A shadow ray's test: it may accept a
    /// sweep that passes just outside a corner, never refuse one that enters.
    /// </summary>
    public bool SeesSweep(Vector3 from, Vector3 to, float radius)
    {
        var a = Vector3.Transform(from, view);
        var b = Vector3.Transform(to, view);
        return !(Beyond(near - a.Z, near - b.Z, radius)
            || Beyond(a.Z - far, b.Z - far, radius)
            || Beyond((a.X - (a.Z * tanH)) * invH, (b.X - (b.Z * tanH)) * invH, radius)
            || Beyond((-a.X - (a.Z * tanH)) * invH, (-b.X - (b.Z * tanH)) * invH, radius)
            || Beyond((a.Y - (a.Z * tanV)) * invV, (b.Y - (b.Z * tanV)) * invV, radius)
            || Beyond((-a.Y - (a.Z * tanV)) * invV, (-b.Y - (b.Z * tanV)) * invV, radius));
    }

    private static bool Beyond(float outsideA, float outsideB, float radius) => outsideA >= radius && outsideB >= radius;

    /// <summary>Screen pixels across a sphere of that radius whose centre is at that depth.</summary>
    public float PixelsAcross(float radius, float depth) => 2f * radius * pixelsPerMetre / MathF.Max(depth, near);
}

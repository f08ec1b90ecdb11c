using System.Numerics;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// The cone from the camera to the king's chest in which the lit shader thins out what hides him
/// (the numbers are the shader's). Only draws that may reach into it use the shader variant that fades.
/// </summary>
public static class FadeCone
{
    /// <summary>Nothing lower than this (the ground, paths) is thinned out.</summary>
    public const float Floor = 0.35f;

    /// <summary>The cone's radius at the camera.</summary>
    public const float NearRadius = 0.4f;

    /// <summary>The cone's radius at the king.</summary>
    public const float FarRadius = 2f;

    /// <summary>The cone ends this far short of the king's chest.</summary>
    public const float StopsShort = 0.5f;

    /// <summary>
    /// Whether a sphere may hold a point the cone (from <paramref name="from"/> along the unit
    /// <paramref name="direction"/>, <paramref name="length"/> long) thins out. Conservative: a yes can
    /// be wrong, a no never is. The floor is left to the caller, who knows the shape's true height.
    /// </summary>
    public static bool MayHold(Vector3 from, Vector3 direction, float length, Vector3 centre, float radius)
    {
        var rel = centre - from;
        float t = Vector3.Dot(rel, direction);
        if (t + radius <= 0f || t - radius >= length - StopsShort)
        {
            return false;
        }

        float across = (rel - (direction * t)).Length();
        // The cone widens towards the king: its widest over the sphere is at the sphere's far side.
        float reach = NearRadius + ((FarRadius - NearRadius) * Math.Clamp((t + radius) / length, 0f, 1f));
        return across - radius < reach;
    }
}

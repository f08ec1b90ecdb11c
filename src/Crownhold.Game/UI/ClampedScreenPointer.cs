using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// A marker kept over a world point on screen, clamped to a margin inside the screen's edges, with an
/// arrow that shows (and turns toward the point) while the point is off screen. Positions are screen
/// pixels from the bottom left: the marker is anchored at the bottom left of a full-screen parent on a
/// canvas whose units are pixels.
/// </summary>
public static class ClampedScreenPointer
{
    private const float Epsilon = 0.00001f;

    /// <summary>
    /// A world point in screen pixels. A point behind the camera would project mirrored through the
    /// screen's centre; it is turned back and pushed past the edges, so the marker points at its side.
    /// </summary>
    public static Vector2 ToScreen(Camera camera, Vector3 target, Vector2 screen)
    {
        var viewport = camera.WorldToViewportPoint(target);
        var s = new Vector2(viewport.X * screen.X, viewport.Y * screen.Y);
        if (viewport.Z >= 0f)
        {
            return s;
        }

        var centre = screen * 0.5f;
        var away = centre - s;
        if (away.LengthSquared() <= Epsilon)
        {
            away = new Vector2(0f, -1f);
        }

        float reach = MathF.Max(MathF.Abs(away.X) / MathF.Max(centre.X, 1f), MathF.Abs(away.Y) / MathF.Max(centre.Y, 1f));
        return centre + (away * (2f / reach));
    }

    /// <summary>Whether a screen point lies outside the margin inside the screen's edges.</summary>
    public static bool IsOffScreen(Vector2 s, Vector2 screen, Vector2 border) =>
        s.X < border.X || s.X > screen.X - border.X || s.Y < border.Y || s.Y > screen.Y - border.Y;

    /// <summary>
    /// Moves the marker for this frame and turns its arrow; returns whether the point is off screen.
    /// The arrow's angle is measured from the marker's place before it moves to the point.
    /// </summary>
    public static bool Follow(UIRect pointer, Transform? arrow, Vector2 s, Vector2 screen, Vector2 border)
    {
        var current = pointer.anchoredPosition;
        var v = s - current;
        float length = v.Length();
        float e = 0f;
        if (length > Epsilon)
        {
            v /= length;
            e = MathF.Acos(Math.Clamp(v.Y, -1f, 1f)) * Rotations.Rad2Deg;
        }

        bool offScreen = IsOffScreen(s, screen, border);
        if (arrow is not null && arrow.sceneObject.activeSelf != offScreen)
        {
            arrow.sceneObject.SetActive(offScreen);
        }

        var clamped = new Vector2(
            Math.Clamp(s.X, border.X, MathF.Max(border.X, screen.X - border.X)),
            Math.Clamp(s.Y, border.Y, MathF.Max(border.Y, screen.Y - border.Y)));
        pointer.anchoredPosition = clamped;
        if (arrow is not null)
        {
            arrow.localRotation = Rotations.Euler(0f, 0f, clamped.X >= screen.X * 0.5f ? -e : e);
        }

        return offScreen;
    }

    /// <summary>The screen size in pixels: the size of the canvas the marker is on, or the camera's.</summary>
    public static Vector2 ScreenSize(UIRect pointer, Camera camera)
    {
        var size = pointer.Canvas?.size ?? Vector2.Zero;
        return size.X > 0f && size.Y > 0f ? size : new Vector2(camera.pixelWidth, camera.pixelHeight);
    }
}

using System.Numerics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>The controller's canvas and the conversions of world points and rectangles into it.</summary>
public sealed partial class UIController
{
    /// <summary>The canvas that holds the controller (the nearest one at or above it).</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>That canvas's rectangle.</summary>
    public UIRect? CanvasRect { get; private set; }

    /// <summary>
    /// A world point seen by the main camera, relative to the canvas pivot: fit for the anchored
    /// position of an element placed directly under the canvas. Points behind the camera are not filtered.
    /// </summary>
    public static Vector2 WorldToCanvasPosition(Vector3 position)
    {
        var camera = Camera.main;
        var rect = Instance?.CanvasRect;
        if (camera is null || rect is null)
        {
            return Vector2.Zero;
        }

        var viewport = camera.WorldToViewportPoint(position);
        float w = rect.rect.width;
        float h = rect.rect.height;
        return new Vector2((viewport.X * w) - (w * rect.pivot.X), (viewport.Y * h) - (h * rect.pivot.Y));
    }

    /// <summary>The centre of a rectangle: its local rect's centre offset by its world position.</summary>
    public static Vector3 GetRectCenter(UIRect rect)
    {
        var local = rect.rect;
        var p = rect.transform.position;
        return new Vector3(local.x + (local.width * 0.5f) + p.X, local.y + (local.height * 0.5f) + p.Y, p.Z);
    }

    /// <summary>Shows the whole interface when it is mostly hidden, and hides it otherwise.</summary>
    public void SwitchUI()
    {
        var group = Canvas?.GetComponent<GroupOpacity>();
        if (group is null)
        {
            return;
        }

        group.opacity = group.opacity < 0.5f ? 1f : 0f;
    }

    partial void FindCanvas()
    {
        Canvas = GetComponentInParent<Canvas>();
        CanvasRect = Canvas?.rect;
    }
}

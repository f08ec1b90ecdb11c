using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>What a handler learns about the pointer that reached it.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    /// <summary>Current position in screen pixels (y down).</summary>
    public Vector2 position { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the previous event, in screen pixels (y down).</summary>
    public Vector2 delta { get; internal set; }

    public float wheel { get; internal set; }

    /// <summary>The canvas under the pointer (for conversions to canvas units).</summary>
    public Canvas? canvas { get; internal set; }

    /// <summary>The graphic hit when the pointer went down.</summary>
    public UIGraphic? pressHit { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether the pointer is still over the element it pressed.</summary>
    public bool overPressTarget { get; internal set; }

    /// <summary>The object whose drag handler took the pointer, while a drag is under way and at its drop.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    /// <summary>The drop handler the drag ended over (set before the drag's end), or null.</summary>
    public IDropHandler? dropTarget { get; internal set; }

    internal object? pressTarget;
    internal IDragHandler? dragTarget;
    internal bool down;
}

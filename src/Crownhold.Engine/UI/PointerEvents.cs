using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    Wheel,
}

/// <summary>One change of a pointer (the mouse is pointer 0, touches use their own ids), in screen pixels.</summary>
public struct PointerEvent
{
    public int pointerId;
    public PointerEventKind kind;
    public Vector2 position;

    /// <summary>Wheel notches, positive away from the user.</summary>
    public float wheel;

    public PointerEvent(int pointerId, PointerEventKind kind, Vector2 position, float wheel = 0f)
    {
        this.pointerId = pointerId;
        this.kind = kind;
        this.position = position;
        this.wheel = wheel;
    }
}

/// <summary>Where pointer changes come from each frame (the window backend: mouse and touches).</summary>
public interface IPointerSource
{
    /// <summary>Appends the pointer changes since the last call, in order.</summary>
    void Poll(List<PointerEvent> events);
}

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

/// <summary>Receives the press of a pointer that hit it or a child of it.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData e);
}

/// <summary>Receives the release of a pointer it took the press of (also when a drag took the pointer away).</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEventData e);
}

/// <summary>A press and release over the same element without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Receives every move of a pointer it took the press of (the joystick).</summary>
public interface IPointerMoveHandler
{
    void OnPointerMove(PointerEventData e);
}

/// <summary>Takes a pointer that moved further than the drag threshold after pressing on or in it.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}

/// <summary>
/// Receives a drag that ends over it or a child of it, before the dragged handler's end of drag.
/// <see cref="PointerEventData.pointerDrag"/> names what was dragged.
/// </summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

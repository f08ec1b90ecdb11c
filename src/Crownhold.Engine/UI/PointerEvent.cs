using System.Numerics;

namespace Crownhold.Engine.UI;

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

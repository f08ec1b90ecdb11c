/*
 * Tells which change a PointerEvent reports: press, move, release or wheel.
 */
namespace Crownhold.Engine.UI;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    Wheel,
}

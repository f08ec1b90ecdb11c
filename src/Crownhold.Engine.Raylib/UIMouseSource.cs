using System.Numerics;
using Crownhold.Engine.UI;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>The mouse as pointer 0 and touches by their ids, as UI pointer changes.</summary>
public sealed class UIMouseSource : IPointerSource
{
    private Vector2 last = new(float.NaN);

    public void Poll(List<PointerEvent> events)
    {
        var p = Raylib_cs.Raylib.GetMousePosition();
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            events.Add(new PointerEvent(0, PointerEventKind.Down, p));
        }
        else if (p != last)
        {
            events.Add(new PointerEvent(0, PointerEventKind.Move, p));
        }

        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            events.Add(new PointerEvent(0, PointerEventKind.Up, p));
        }
        else if (RaylibInputBackend.leftTapThisFrame)
        {
            // Down and up between two frames: still one click where the pointer is.
            events.Add(new PointerEvent(0, PointerEventKind.Down, p));
            events.Add(new PointerEvent(0, PointerEventKind.Up, p));
        }

        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            events.Add(new PointerEvent(0, PointerEventKind.Wheel, p, wheel));
        }

        last = p;
    }
}

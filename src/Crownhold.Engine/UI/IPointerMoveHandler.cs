namespace Crownhold.Engine.UI;

/// <summary>Receives every move of a pointer it took the press of (the joystick).</summary>
public interface IPointerMoveHandler
{
    void OnPointerMove(PointerEventData e);
}

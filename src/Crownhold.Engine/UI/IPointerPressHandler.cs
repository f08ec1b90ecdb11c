namespace Crownhold.Engine.UI;

/// <summary>Receives the press of a pointer that hit it or a child of it.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEventData e);
}

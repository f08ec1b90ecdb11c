namespace Crownhold.Engine.UI;

/// <summary>
/// Receives a drag that ends over it or a child of it, before the dragged handler's end of drag.
/// <see cref="PointerEventData.pointerDrag"/> names what was dragged.
/// </summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData e);
}

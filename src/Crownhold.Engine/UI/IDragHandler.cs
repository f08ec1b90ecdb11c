namespace Crownhold.Engine.UI;

/// <summary>Takes a pointer that moved further than the drag threshold after pressing on or in it.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}

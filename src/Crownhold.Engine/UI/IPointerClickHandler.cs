namespace Crownhold.Engine.UI;

/// <summary>A press and release over the same element without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

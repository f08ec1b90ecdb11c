/*
 * Lets an element take scroll input, delivered as pointer event data.
 */
namespace Crownhold.Engine.UI;

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

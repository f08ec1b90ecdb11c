namespace Crownhold.Engine.UI;

/// <summary>Receives the release of a pointer it took the press of (also when a drag took the pointer away).</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEventData e);
}

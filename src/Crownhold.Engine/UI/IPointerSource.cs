namespace Crownhold.Engine.UI;

/// <summary>Where pointer changes come from each frame (the window backend: mouse and touches).</summary>
public interface IPointerSource
{
    /// <summary>Appends the pointer changes since the last call, in order.</summary>
    void Poll(List<PointerEvent> events);
}

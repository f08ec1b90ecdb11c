namespace Crownhold.Engine.UI;

/// <summary>Supplies the main camera's view to the UI each frame (the rendering side implements it).</summary>
public interface IUIViewSource
{
    bool TryGetView(out UIView view);
}

using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Rendering;

/// <summary>Draws a template's model into a small picture for the UI (item icons). Only the window has one.</summary>
public interface IIconRenderer
{
    /// <summary>
    /// A square picture of the template's model, size pixels wide, on a transparent background;
    /// null when the template has nothing to draw or the picture cannot be made now.
    /// </summary>
    Sprite? RenderIcon(Template template, int size);
}

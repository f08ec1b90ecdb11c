using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Items;

/// <summary>
/// Gives every item definition a picture of its own model as its icon, where the window can draw
/// one. Without a renderer (headless runs) or for a model with nothing to draw, the definition keeps
/// its authored icon.
/// </summary>
public static class ItemIcons
{
    /// <summary>Icon pictures are this many pixels wide and high.</summary>
    public const int Size = 128;

    /// <summary>The name rendered icons carry, so a definition is drawn only once.</summary>
    public const string Prefix = "icon/";

    /// <summary>Renders the icons not yet rendered; returns how many definitions got a new one.</summary>
    public static int RenderMissing(IEnumerable<Template> templates, IIconRenderer? renderer)
    {
        if (renderer is null)
        {
            return 0;
        }

        int made = 0;
        foreach (var template in templates)
        {
            var item = template.root.GetComponent<Item>();
            if (item is null || (item.icon?.assetPath.StartsWith(Prefix, StringComparison.Ordinal) ?? false))
            {
                continue;
            }

            var sprite = renderer.RenderIcon(template, Size);
            if (sprite is not null)
            {
                item.icon = sprite;
                made++;
            }
        }

        return made;
    }
}

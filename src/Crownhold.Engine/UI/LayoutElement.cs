using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>Overrides the sizes a layout group reads from an element; a negative size means "not set".</summary>
[ContentType]
public sealed class LayoutElement : Component
{
    /// <summary>The parent's layout group leaves this element where its own rect puts it.</summary>
    public bool ignoreLayout;
    public float minWidth = -1;
    public float minHeight = -1;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
    public float flexibleWidth = -1;
    public float flexibleHeight = -1;

    internal void AddToHash(ref LayoutHash h)
    {
        h.Add(enabled);
        h.Add(ignoreLayout);
        h.Add(minWidth);
        h.Add(minHeight);
        h.Add(preferredWidth);
        h.Add(preferredHeight);
        h.Add(flexibleWidth);
        h.Add(flexibleHeight);
    }
}

/// <summary>Something whose content has a natural size (texts, images with a sprite).</summary>
internal interface ILayoutContent
{
    /// <summary>The natural size; a wrapping text wraps at the given width.</summary>
    System.Numerics.Vector2 PreferredSize(float width);
}

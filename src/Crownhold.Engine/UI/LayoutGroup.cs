using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>Places the active children of its rect (those not ignoring layout) one after another.</summary>
public abstract class LayoutGroup : Component
{
    public UIPadding padding;
    public UIAlignment childAlignment = UIAlignment.UpperLeft;

    private protected readonly List<UIRect> items = [];

    /// <summary>Fills the children to lay out, in sibling order.</summary>
    internal List<UIRect> CollectItems()
    {
        items.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var obj = t.GetChild(i).sceneObject;
            if (!obj.activeSelf)
            {
                continue;
            }

            var r = obj.GetComponent<UIRect>();
            if (r is null)
            {
                continue;
            }

            var le = obj.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout)
            {
                continue;
            }

            items.Add(r);
        }

        return items;
    }

    /// <summary>Minimum, preferred and flexible size of the group's content along one axis.</summary>
    internal abstract void CalculateSize(UIRect self, int axis, int stamp, out float min, out float preferred, out float flexible);

    /// <summary>Sets the children's rects inside the group's current rect.</summary>
    internal abstract void Arrange(UIRect self, int stamp);

    internal virtual void AddToHash(ref LayoutHash h)
    {
        h.Add(enabled);
        h.Add(padding.left);
        h.Add(padding.right);
        h.Add(padding.top);
        h.Add(padding.bottom);
        h.Add((int)childAlignment);
    }

    /// <summary>Places a child by its top-left offset inside the group's rect and its size.</summary>
    private protected static void SetChild(UIRect child, Vector2 topLeftOffset, Vector2 size)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = size;
        child.anchoredPosition = new Vector2(
            topLeftOffset.X + (size.X * child.pivot.X),
            -topLeftOffset.Y - (size.Y * (1f - child.pivot.Y)));
    }
}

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

/// <summary>A row (horizontal) or column (vertical) of children.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>The group sets its children's widths (else they keep their own).</summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;

    /// <summary>Spare room goes to the children (as if each were flexible).</summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    private protected abstract int MainAxis { get; }

    internal override void AddToHash(ref LayoutHash h)
    {
        base.AddToHash(ref h);
        h.Add(spacing);
        h.Add(childControlWidth);
        h.Add(childControlHeight);
        h.Add(childForceExpandWidth);
        h.Add(childForceExpandHeight);
    }

    internal override void CalculateSize(UIRect self, int axis, int stamp, out float min, out float preferred, out float flexible)
    {
        var list = CollectItems();
        float pad = axis == 0 ? padding.Horizontal : padding.Vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        min = 0;
        preferred = 0;
        flexible = 0;
        bool main = axis == MainAxis;
        for (int i = 0; i < list.Count; i++)
        {
            ChildSizes(list[i], axis, control, expand, stamp, out float cMin, out float cPref, out float cFlex);
            if (main)
            {
                min += cMin;
                preferred += cPref;
                flexible += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin);
                preferred = MathF.Max(preferred, cPref);
                flexible = MathF.Max(flexible, cFlex);
            }
        }

        if (main && list.Count > 1)
        {
            min += spacing * (list.Count - 1);
            preferred += spacing * (list.Count - 1);
        }

        min += pad;
        preferred = MathF.Max(preferred + pad, min);
    }

    internal override void Arrange(UIRect self, int stamp)
    {
        var list = CollectItems();
        int n = list.Count;
        if (n == 0)
        {
            return;
        }

        var r = self.rect;
        var inner = new Vector2(r.width - padding.Horizontal, r.height - padding.Vertical);
        int mainAxis = MainAxis;
        int cross = 1 - mainAxis;
        float innerMain = mainAxis == 0 ? inner.X : inner.Y;
        float innerCross = cross == 0 ? inner.X : inner.Y;
        bool controlMain = mainAxis == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = mainAxis == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignMain = mainAxis == 0 ? childAlignment.X() : 1f - childAlignment.Y();
        float alignCross = cross == 0 ? childAlignment.X() : 1f - childAlignment.Y();

        float sumMin = 0;
        float sumPref = 0;
        float sumFlex = 0;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(list[i], mainAxis, controlMain, expandMain, stamp, out float cMin, out float cPref, out float cFlex);
            sumMin += cMin;
            sumPref += cPref;
            sumFlex += cFlex;
        }

        float available = innerMain - (spacing * (n - 1));
        float minToPref = sumPref > sumMin ? Math.Clamp((available - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
        float extra = MathF.Max(0, available - sumPref);
        float used = (available > sumPref && sumFlex > 0) ? available : MathF.Max(sumMin, MathF.Min(sumPref, available));
        float pos = sumFlex > 0 && extra > 0 ? 0 : MathF.Max(0, innerMain - (used + (spacing * (n - 1)))) * alignMain;

        for (int i = 0; i < n; i++)
        {
            var child = list[i];
            ChildSizes(child, mainAxis, controlMain, expandMain, stamp, out float cMin, out float cPref, out float cFlex);
            float mainSize = cMin + ((cPref - cMin) * minToPref);
            if (sumFlex > 0)
            {
                mainSize += extra * (cFlex / sumFlex);
            }

            ChildSizes(child, cross, controlCross, expandCross, stamp, out float xMin, out float xPref, out float xFlex);
            float crossSize = controlCross
                ? Math.Clamp(innerCross, xMin, MathF.Max(xMin, xFlex > 0 ? innerCross : xPref))
                : xPref;
            float crossPos = (innerCross - crossSize) * alignCross;

            Vector2 size;
            Vector2 offset;
            float slot = mainSize;
            float childMain = controlMain ? mainSize : cPref;
            float inSlot = (slot - childMain) * alignMain;
            if (mainAxis == 0)
            {
                size = new Vector2(childMain, crossSize);
                offset = new Vector2(padding.left + pos + inSlot, padding.top + crossPos);
            }
            else
            {
                size = new Vector2(crossSize, childMain);
                offset = new Vector2(padding.left + crossPos, padding.top + pos + inSlot);
            }

            SetChild(child, offset, size);
            pos += slot + spacing;
        }
    }

    /// <summary>A child's sizes along an axis as this group sees them.</summary>
    private static void ChildSizes(UIRect child, int axis, bool control, bool expand, int stamp, out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            UILayout.GetSizes(child, stamp, out var mn, out var pf, out var fl);
            min = axis == 0 ? mn.X : mn.Y;
            preferred = MathF.Max(min, axis == 0 ? pf.X : pf.Y);
            flexible = axis == 0 ? fl.X : fl.Y;
        }
        else
        {
            min = preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0;
        }

        if (expand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

[ContentType]
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 0;
}

[ContentType]
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, filled row by row from the top left.</summary>
[ContentType]
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void AddToHash(ref LayoutHash h)
    {
        base.AddToHash(ref h);
        h.Add(cellSize);
        h.Add(spacing);
        h.Add((int)constraint);
        h.Add(constraintCount);
    }

    internal override void CalculateSize(UIRect self, int axis, int stamp, out float min, out float preferred, out float flexible)
    {
        int n = CollectItems().Count;
        Grid(self, n, out int cols, out int rows);
        flexible = 0;
        if (axis == 0)
        {
            preferred = padding.Horizontal + (cols * cellSize.X) + (Math.Max(cols - 1, 0) * spacing.X);
            min = constraint == GridConstraint.FixedColumnCount ? preferred : padding.Horizontal + cellSize.X;
        }
        else
        {
            preferred = padding.Vertical + (rows * cellSize.Y) + (Math.Max(rows - 1, 0) * spacing.Y);
            min = preferred;
        }
    }

    internal override void Arrange(UIRect self, int stamp)
    {
        var list = CollectItems();
        int n = list.Count;
        if (n == 0)
        {
            return;
        }

        Grid(self, n, out int cols, out int rows);
        var r = self.rect;
        float usedW = (cols * cellSize.X) + ((cols - 1) * spacing.X);
        float usedH = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        float startX = padding.left + (MathF.Max(0, r.width - padding.Horizontal - usedW) * childAlignment.X());
        float startY = padding.top + (MathF.Max(0, r.height - padding.Vertical - usedH) * (1f - childAlignment.Y()));
        for (int i = 0; i < n; i++)
        {
            int col = i % cols;
            int row = i / cols;
            SetChild(list[i], new Vector2(startX + (col * (cellSize.X + spacing.X)), startY + (row * (cellSize.Y + spacing.Y))), cellSize);
        }
    }

    private void Grid(UIRect self, int n, out int cols, out int rows)
    {
        int count = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = count;
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                cols = Math.Max(1, (n + rows - 1) / rows);
                break;
            default:
                float inner = self.rect.width - padding.Horizontal;
                cols = Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
                rows = Math.Max(1, (n + cols - 1) / cols);
                break;
        }

        if (n > 0 && constraint != GridConstraint.FixedRowCount)
        {
            cols = Math.Min(cols, n);
        }
    }
}

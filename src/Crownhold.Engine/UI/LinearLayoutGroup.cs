/*
 * Lays children out in a line along MainAxis, which the subclass picks. ChildSizes supplies each
 * child's minimum, preferred and flexible size to both CalculateSize, which reports the group's
 * own needs, and Arrange, which divides the rect. Arrange runs two passes: the first totals the
 * sizes along the main axis, the second turns each child's share into a slot and hands the result
 * to SetChild. It reads the group's current rect, so that has to be sized beforehand.
 */
using System.Numerics;

namespace Crownhold.Engine.UI;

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

    /// <summary>
    /// 0 for x or 1 for y; Arrange gets the cross axis as 1 - MainAxis, so no other value works.
    /// </summary>
    private protected abstract int MainAxis { get; }

    /// <summary>
    /// A field that affects the layout has to be added here too, or changing it leaves the hash as
    /// it was.
    /// </summary>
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
            // Children add up along the line, while across it the largest one decides.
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
        // Offsets run down from the top edge, so the vertical alignment factor is inverted.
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
        // How far children grow from minimum towards preferred: minimum 100, preferred 200 and 150
        // available give 0.5. With equal sums it is 1, which avoids dividing by zero; below the
        // minimum it is 0 and the children overflow.
        float minToPref = sumPref > sumMin ? Math.Clamp((available - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;
        float extra = MathF.Max(0, available - sumPref);
        float used = (available > sumPref && sumFlex > 0) ? available : MathF.Max(sumMin, MathF.Min(sumPref, available));
        // Flexible children absorb the spare room, so the line starts at 0. Otherwise alignment
        // shifts it: 310 inside, two children totalling 200 and one gap of 10 leave 100, so a
        // factor of 0.5 starts at 50.
        float pos = sumFlex > 0 && extra > 0 ? 0 : MathF.Max(0, innerMain - (used + (spacing * (n - 1)))) * alignMain;

        for (int i = 0; i < n; i++)
        {
            var child = list[i];
            ChildSizes(child, mainAxis, controlMain, expandMain, stamp, out float cMin, out float cPref, out float cFlex);
            float mainSize = cMin + ((cPref - cMin) * minToPref);
            if (sumFlex > 0)
            {
                // Spare room is split by weight: 60 extra over weights 1 and 2 gives 20 and 40.
                mainSize += extra * (cFlex / sumFlex);
            }

            ChildSizes(child, cross, controlCross, expandCross, stamp, out float xMin, out float xPref, out float xFlex);
            // A controlled child fills the cross side if flexible, else stops at its preferred
            // size. The inner Max keeps the upper bound from falling below xMin, where Math.Clamp
            // would throw.
            float crossSize = controlCross
                ? Math.Clamp(innerCross, xMin, MathF.Max(xMin, xFlex > 0 ? innerCross : xPref))
                : xPref;
            float crossPos = (innerCross - crossSize) * alignCross;

            Vector2 size;
            Vector2 offset;
            float slot = mainSize;
            // A child whose main size isn't controlled keeps it even if its slot grew through
            // forced expansion; it is then aligned inside that slot.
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
            // Advances by the slot, not the child's size, so room left around a smaller child is
            // kept.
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
            // An uncontrolled size is read from sizeDelta, and Arrange writes the same value back,
            // so repeated layouts don't change it.
            min = preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0;
        }

        if (expand)
        {
            // Raises the weight to at least 1 but keeps a larger one, so a child with weight 3
            // still gets three times the share of a plain one.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

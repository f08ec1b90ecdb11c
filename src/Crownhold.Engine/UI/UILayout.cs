using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>The layout pass: content sizes bottom-up (cached per pass), rects and groups top-down.</summary>
internal static class UILayout
{
    private static int stampCounter;

    public static int NextStamp() => Interlocked.Increment(ref stampCounter);

    /// <summary>An element's minimum, preferred and flexible sizes for its parent's layout group.</summary>
    public static void GetSizes(UIRect r, int stamp, out Vector2 min, out Vector2 preferred, out Vector2 flexible)
    {
        if (r.preferredStamp == stamp)
        {
            min = r.cachedMin;
            preferred = r.cachedPreferred;
            flexible = r.cachedFlexible;
            return;
        }

        min = Vector2.Zero;
        preferred = Vector2.Zero;
        flexible = Vector2.Zero;
        var obj = r.sceneObject;
        var group = obj.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled)
        {
            group.CalculateSize(r, 0, stamp, out float mnx, out float pfx, out float flx);
            group.CalculateSize(r, 1, stamp, out float mny, out float pfy, out float fly);
            min = new Vector2(mnx, mny);
            preferred = new Vector2(pfx, pfy);
            flexible = new Vector2(flx, fly);
        }
        else
        {
            // By index: a foreach over the read-only view boxes its enumerator on every layout pass.
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is ILayoutContent content && c.enabled)
                {
                    preferred = Vector2.Max(preferred, content.PreferredSize(r.rect.width));
                }
            }
        }

        var le = obj.GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
        {
            if (le.minWidth >= 0)
            {
                min.X = le.minWidth;
            }

            if (le.minHeight >= 0)
            {
                min.Y = le.minHeight;
            }

            if (le.preferredWidth >= 0)
            {
                preferred.X = le.preferredWidth;
            }

            if (le.preferredHeight >= 0)
            {
                preferred.Y = le.preferredHeight;
            }

            if (le.flexibleWidth >= 0)
            {
                flexible.X = le.flexibleWidth;
            }

            if (le.flexibleHeight >= 0)
            {
                flexible.Y = le.flexibleHeight;
            }
        }

        preferred = Vector2.Max(preferred, min);
        r.preferredStamp = stamp;
        r.cachedMin = min;
        r.cachedPreferred = preferred;
        r.cachedFlexible = flexible;
    }

    /// <summary>
    /// Lays out an element and its subtree inside its parent's rect. Outside a forced rebuild, an
    /// element whose subtree hash, parent rect and canvas are those of its last layout, and which
    /// nothing moved since, is left as it is (its layout would come out the same); so is a collapsed
    /// one (see <see cref="Check"/>), which is laid out once it shows again. Children a layout group
    /// arranges are always laid out, since the group has just rewritten their settings.
    /// </summary>
    public static void Layout(UIRect r, UIRectArea parentRect, Canvas canvas, int stamp, int update, bool forced, bool arranged)
    {
        if (!forced && !arranged)
        {
            if (r.collapsed)
            {
                // Placed when its rect is read, laid out in full when it shows again.
                r.canvas = canvas;
                r.laidValid = false;
                r.placePending = true;
                return;
            }

            if (r.laidUpdate != update && r.laidValid && !r.moved && r.laidHash == r.subtreeHash && r.laidCanvas == canvas && r.laidParent == parentRect)
            {
                return;
            }
        }

        r.placePending = false;
        r.laidUpdate = update;
        r.laidParent = parentRect;
        r.laidCanvas = canvas;
        r.canvas = canvas;
        var obj = r.sceneObject;
        bool isRoot = canvas.rect == r;
        var fitter = obj.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.enabled && (fitter.horizontalFit != FitMode.Unconstrained || fitter.verticalFit != FitMode.Unconstrained))
        {
            // Sizes of content that wraps depend on the width, so place first, then fit.
            r.ApplyLayout(parentRect, isRoot);
            GetSizes(r, stamp, out var min, out var pref, out _);
            var size = r.sizeDelta;
            if (fitter.horizontalFit != FitMode.Unconstrained)
            {
                float span = (r.anchorMax.X - r.anchorMin.X) * parentRect.width;
                size.X = (fitter.horizontalFit == FitMode.MinSize ? min.X : pref.X) - span;
            }

            if (fitter.verticalFit != FitMode.Unconstrained)
            {
                float span = (r.anchorMax.Y - r.anchorMin.Y) * parentRect.height;
                size.Y = (fitter.verticalFit == FitMode.MinSize ? min.Y : pref.Y) - span;
            }

            r.sizeDelta = size;
        }

        r.ApplyLayout(parentRect, isRoot);
        var lp = r.transform.localPosition;
        r.laidLocal = new Vector2(lp.X, lp.Y);
        var group = obj.GetComponent<LayoutGroup>();
        bool arranges = group is not null && group.enabled && obj.activeInHierarchy;
        if (arranges)
        {
            group!.Arrange(r, stamp);
        }

        var t = r.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (!child.activeInHierarchy)
            {
                continue;
            }

            var cr = child.GetComponent<UIRect>();
            if (cr is not null)
            {
                Layout(cr, r.computedRect, canvas, stamp, update, forced, arranges);
            }
        }
    }

    /// <summary>
    /// A collapsed element (its transform's y scale is 0) draws nothing and takes no pointer, and
    /// neither does anything under it: while it stays so it is not checked, laid out or walked (a
    /// health bar not yet shown). Its own rect is placed when read; once it shows it is laid out in full.
    /// An element a layout group sizes, or that fits its own content, is laid out all the same.
    /// </summary>
    public static bool IsCollapsed(Transform t) => t.localScale.Y == 0f;

    /// <summary>
    /// Hashes everything the layout reads in a subtree, per element (kept as its subtree hash), so
    /// that an unchanged canvas, and within a changed one every unchanged subtree, can be skipped.
    /// Notes on the way which children are collapsed (a mark stands in for them) and which subtrees
    /// hold an element moved by hand since its layout (laid out again with the canvas, so that its
    /// rect places it once more). Returns the subtree hash.
    /// </summary>
    public static ulong Check(UIRect r)
    {
        var h = LayoutHash.Start();
        AddSelf(r, ref h);
        var lp = r.transform.localPosition;
        bool moved = r.laidValid && (lp.X != r.laidLocal.X || lp.Y != r.laidLocal.Y) && r.laidCanvas?.rect != r;
        var t = r.transform;
        bool arranges = ArrangesChildren(r);
        h.Add(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            h.Add(child.activeInHierarchy);
            if (!child.activeInHierarchy)
            {
                continue;
            }

            var cr = child.GetComponent<UIRect>();
            if (cr is null)
            {
                continue;
            }

            if (!arranges && IsCollapsed(child.transform) && child.GetComponent<ContentSizeFitter>() is null)
            {
                // Its settings may have changed since it was last placed.
                cr.collapsed = true;
                cr.placePending = true;
                h.Add(CollapsedMark);
                continue;
            }

            cr.collapsed = false;
            h.Add(Check(cr));
            moved |= cr.moved;
        }

        r.moved = moved;
        r.subtreeHash = h.Value;
        return h.Value;
    }

    /// <summary>
    /// After a layout: hashes again the subtrees laid out in that update (others are as checked) and
    /// keeps each hash as what its layout was made from, for the next frame's comparison.
    /// </summary>
    public static ulong Seal(UIRect r, int update)
    {
        if (r.laidUpdate != update)
        {
            return r.subtreeHash;
        }

        var h = LayoutHash.Start();
        AddSelf(r, ref h);
        var t = r.transform;
        h.Add(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            h.Add(child.activeInHierarchy);
            if (!child.activeInHierarchy || child.GetComponent<UIRect>() is not { } cr)
            {
                continue;
            }

            // A forced layout lays out collapsed children too; they are sealed for when they show.
            ulong sealedChild = Seal(cr, update);
            h.Add(cr.collapsed ? CollapsedMark : sealedChild);
        }

        r.moved = false;
        r.subtreeHash = h.Value;
        r.laidHash = h.Value;
        r.laidValid = true;
        return h.Value;
    }

    // Stands in a parent's hash for a collapsed child, whatever the child holds.
    private const ulong CollapsedMark = 0x9E3779B97F4A7C15UL;

    private static bool ArrangesChildren(UIRect r) => r.sceneObject.GetComponent<LayoutGroup>() is { enabled: true };

    private static void AddSelf(UIRect r, ref LayoutHash h)
    {
        h.Add(r);
        r.AddToHash(ref h);
        var comps = r.sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutGroup g:
                    g.AddToHash(ref h);
                    break;
                case LayoutElement le:
                    le.AddToHash(ref h);
                    break;
                case ContentSizeFitter f:
                    f.AddToHash(ref h);
                    break;
                case UIText text:
                    text.AddToLayoutHash(ref h);
                    break;
            }
        }
    }
}

using System.Numerics;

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

    /// <summary>Lays out an element and its subtree inside its parent's rect.</summary>
    public static void Layout(UIRect r, UIRectArea parentRect, Canvas canvas, int stamp)
    {
        r.canvas = canvas;
        var obj = r.sceneObject;
        var fitter = obj.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.enabled && (fitter.horizontalFit != FitMode.Unconstrained || fitter.verticalFit != FitMode.Unconstrained))
        {
            // Sizes of content that wraps depend on the width, so place first, then fit.
            r.ApplyLayout(parentRect, canvas.rect == r);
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

        r.ApplyLayout(parentRect, canvas.rect == r);
        var group = obj.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled && obj.activeInHierarchy)
        {
            group.Arrange(r, stamp);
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
                Layout(cr, r.rect, canvas, stamp);
            }
        }
    }

    /// <summary>Hashes everything the layout reads in a subtree, so an unchanged canvas can be skipped.</summary>
    public static void Hash(UIRect r, ref LayoutHash h)
    {
        var obj = r.sceneObject;
        h.Add(r);
        r.AddToHash(ref h);
        var comps = obj.Components;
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

        var t = r.transform;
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
            if (cr is not null)
            {
                Hash(cr, ref h);
            }
        }
    }
}

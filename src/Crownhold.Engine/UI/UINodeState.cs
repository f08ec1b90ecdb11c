using System.Numerics;

namespace Crownhold.Engine.UI;

/// <summary>An element of a canvas as placed this frame: its transform to the canvas root, its
/// inherited opacity and interactivity, and the screen clip that masks above it impose.</summary>
internal struct UINodeState
{
    public UIRect rect;
    public Matrix3x2 toRoot;
    public float opacity;
    public bool interactable;
    public bool blocksRaycasts;
    public bool clipped;
    public UIRectArea clip;

    /// <summary>The transform's scale chain differs from 1 (a scale animation is likely running).</summary>
    public bool scaled;
}

internal static class UIWalker
{
    /// <summary>
    /// Fills the canvas's node list in draw order (each parent before its children). Collapsed
    /// subtrees (y scale 0, such as a health bar not yet shown) are left out: they draw nothing.
    /// </summary>
    public static void Build(Canvas canvas)
    {
        var nodes = canvas.nodes;
        nodes.Clear();
        var root = canvas.rect;
        var state = new UINodeState
        {
            rect = root,
            toRoot = Matrix3x2.Identity,
            opacity = 1f,
            interactable = true,
            blocksRaycasts = true,
        };
        Visit(canvas, root, state, isRoot: true);
    }

    private static void Visit(Canvas canvas, UIRect r, UINodeState state, bool isRoot)
    {
        var obj = r.sceneObject;
        if (!isRoot)
        {
            var ls = r.transform.localScale;
            state.toRoot = Local(r.transform) * state.toRoot;
            state.scaled |= ls.X != 1f || ls.Y != 1f;
        }

        var comps = obj.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled)
            {
                continue;
            }

            if (c is GroupOpacity g)
            {
                state.opacity *= Math.Clamp(float.IsFinite(g.opacity) ? g.opacity : 0f, 0f, 1f);
                state.interactable &= g.interactable;
                state.blocksRaycasts &= g.blocksRaycasts;
            }
            else if (c is RectMask m)
            {
                mask = m;
            }
        }

        state.rect = r;
        r.toRootMatrix = state.toRoot;
        canvas.nodes.Add(state);

        if (mask is not null)
        {
            var a = canvas.ToScreen(Vector2.Transform(r.rect.min, state.toRoot));
            var b = canvas.ToScreen(Vector2.Transform(new Vector2(r.rect.xMin, r.rect.yMax), state.toRoot));
            var c = canvas.ToScreen(Vector2.Transform(r.rect.max, state.toRoot));
            var d = canvas.ToScreen(Vector2.Transform(new Vector2(r.rect.xMax, r.rect.yMin), state.toRoot));
            var area = UIRectArea.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            state.clip = state.clipped ? UIRectArea.Intersect(state.clip, area) : area;
            state.clipped = true;
        }

        var tr = r.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).sceneObject;
            if (!child.activeInHierarchy)
            {
                continue;
            }

            var cr = child.GetComponent<UIRect>();
            if (cr is null)
            {
                continue;
            }

            if (!UILayout.IsCollapsed(child.transform))
            {
                Visit(canvas, cr, state, isRoot: false);
            }
        }
    }

    /// <summary>
    /// An element's transform to its canvas root now: as walked, or, for one in a collapsed subtree
    /// (which the walk leaves out), composed along its parents the way the walk would.
    /// </summary>
    public static Matrix3x2 ToRoot(UIRect r, Canvas canvas)
    {
        bool walked = true;
        for (var t = r.transform; t is not null && t != canvas.transform; t = t.parent)
        {
            walked &= !UILayout.IsCollapsed(t);
        }

        return walked ? r.toRootMatrix : Compose(r.transform, canvas);
    }

    private static Matrix3x2 Compose(Core.Transform t, Canvas canvas)
    {
        if (t == canvas.transform || t.parent is null)
        {
            return Matrix3x2.Identity;
        }

        // A collapsed element's own place is settled when its rect is read.
        _ = t.sceneObject.GetComponent<UIRect>()?.rect;
        return Local(t) * Compose(t.parent, canvas);
    }

    private static Matrix3x2 Local(Core.Transform t)
    {
        var ls = t.localScale;
        var lp = t.localPosition;
        var xAxis = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, t.localRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        return Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(lp.X, lp.Y);
    }
}

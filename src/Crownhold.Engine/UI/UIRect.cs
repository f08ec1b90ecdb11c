using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>
/// A rectangle of the UI, placed in its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size) and an anchored position (pivot offset from the anchor point),
/// all in canvas units with y up. Scale and rotation are the transform's; the layout pass writes the
/// transform's local position from these settings, so move UI objects through their rect.
/// </summary>
[ContentType]
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size beyond the anchors' span (the full size when both anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    internal UIRectArea computedRect;
    internal Canvas? canvas;
    internal Matrix3x2 toRootMatrix = Matrix3x2.Identity;
    internal int preferredStamp = -1;
    internal Vector2 cachedMin;
    internal Vector2 cachedPreferred;
    internal Vector2 cachedFlexible;

    // What the last layout of this element was made from (see UILayout.Check and Seal).
    internal ulong subtreeHash;
    internal ulong laidHash;
    internal bool laidValid;
    internal int laidUpdate = -1;
    internal UIRectArea laidParent;
    internal Canvas? laidCanvas;
    internal Vector2 laidLocal;

    // Noted by this frame's check: left out while collapsed, and moved by hand somewhere below.
    internal bool collapsed;
    internal bool moved;

    // Collapsed and left out of the layout: placed in its parent when its rect is read.
    internal bool placePending;

    /// <summary>The rectangle in its own space (origin at the pivot), as of the last layout pass.</summary>
    public UIRectArea rect
    {
        get
        {
            if (placePending)
            {
                PlaceInParent();
            }

            return computedRect;
        }
    }

    /// <summary>The canvas this rectangle was last laid out under.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>The transform's scale in x and y.</summary>
    public Vector2 scale
    {
        get => new(transform.localScale.X, transform.localScale.Y);
        set => transform.localScale = new Vector3(value.X, value.Y, transform.localScale.Z);
    }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float rotation
    {
        get => transform.localEulerAngles.Z;
        set => transform.localEulerAngles = new Vector3(0, 0, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + (sizeDelta * pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + (sizeDelta * pivot);
        }
    }

    /// <summary>Anchors at both corners of the parent with no offsets: fills the parent.</summary>
    public UIRect Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public UIRect Place(Vector2 anchor, Vector2 pivotAt, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Lays out the canvas this rect belongs to at once (cell positions final before an animation).</summary>
    public void RebuildLayoutNow() => (canvas ?? GetComponentInParent<Canvas>())?.RebuildLayoutNow();

    /// <summary>Draws this element above its siblings.</summary>
    public void SetAsLastSibling() => transform.SetAsLastSibling();

    public void SetAsFirstSibling() => transform.SetAsFirstSibling();

    /// <summary>
    /// Computes the rectangle inside a parent rectangle (parent space, origin at the parent's pivot)
    /// and returns the pivot's position in that space.
    /// </summary>
    public static Vector2 Resolve(UIRectArea parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, out UIRectArea localRect)
    {
        var aMin = parentRect.min + (parentRect.size * anchorMin);
        var aMax = parentRect.min + (parentRect.size * anchorMax);
        var size = aMax - aMin + sizeDelta;
        var pivotPosition = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        localRect = new UIRectArea(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return pivotPosition;
    }

    internal void ApplyLayout(UIRectArea parentRect, bool isRoot)
    {
        var p = Resolve(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, out computedRect);

        // A canvas root keeps its own transform: for a world canvas that is its place in the world.
        if (isRoot)
        {
            return;
        }

        var lp = transform.localPosition;
        if (lp.X != p.X || lp.Y != p.Y)
        {
            transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
        }
    }

    // A collapsed element left out of the layout, read: placed as the layout would (its parent is laid out).
    private void PlaceInParent()
    {
        placePending = false;
        if (transform.parent?.sceneObject.GetComponent<UIRect>() is { } parent)
        {
            ApplyLayout(parent.rect, isRoot: false);
        }
    }

    internal void AddToHash(ref LayoutHash h)
    {
        h.Add(anchorMin);
        h.Add(anchorMax);
        h.Add(pivot);
        h.Add(anchoredPosition);
        h.Add(sizeDelta);
    }

    /// <summary>Sets the size along one axis keeping the anchors (0 = width, 1 = height).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        float parentSize = transform.parent?.sceneObject.GetComponent<UIRect>() is { } pr ? (axis == 0 ? pr.rect.width : pr.rect.height) : 0f;
        float anchorSpan = (axis == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * parentSize;
        if (axis == 0)
        {
            sizeDelta = new Vector2(size - anchorSpan, sizeDelta.Y);
        }
        else
        {
            sizeDelta = new Vector2(sizeDelta.X, size - anchorSpan);
        }
    }

    /// <summary>Returns a rect's centre as a world-space point of its transform, for placing effects over it.</summary>
    public Vector3 GetCenterPoint()
    {
        var r = rect;
        var p = transform.position;
        return new Vector3(r.x + (r.width * 0.5f) + p.X, r.y + (r.height * 0.5f) + p.Y, p.Z);
    }

    internal static float SafeNumber(float v) => float.IsFinite(v) ? v : 0f;

    internal static Vector2 Clamp01(Vector2 v) => new(Mathx.Clamp01(v.X), Mathx.Clamp01(v.Y));
}

/// <summary>A 64-bit FNV-1a hash over the layout settings of a canvas, to skip unchanged frames.</summary>
internal struct LayoutHash
{
    private ulong value;

    public static LayoutHash Start() => new() { value = 14695981039346656037UL };

    public readonly ulong Value => value;

    public void Add(int v)
    {
        unchecked
        {
            value = (value ^ (uint)v) * 1099511628211UL;
        }
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(ulong v)
    {
        Add((int)(uint)v);
        Add((int)(uint)(v >> 32));
    }

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(object? o) => Add(o is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));

    public void Add(string? s)
    {
        if (s is null)
        {
            Add(0);
            return;
        }

        Add(s.Length);
        foreach (char c in s)
        {
            Add(c);
        }
    }
}

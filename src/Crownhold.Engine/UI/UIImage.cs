using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>
/// A sprite in a rect: stretched (simple), with fixed-size corners (sliced) or partly shown (filled:
/// left to right, bottom to top or around the centre, by a fill amount from 0 to 1).
/// </summary>
[ContentType]
public sealed class UIImage : UIGraphic, ILayoutContent
{
    public Sprite? sprite;
    /// <summary>How the sprite fills the rect (content writes it as <c>imageType</c>, since <c>type</c> names the component).</summary>
    public UIImageType imageType = UIImageType.Simple;
    public UIFillMethod fillMethod = UIFillMethod.Radial360;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    /// <summary>How much is shown; values outside 0..1 count as the nearest end.</summary>
    public float fillAmount = 1f;
    public bool fillClockwise = true;

    /// <summary>Simple and filled images keep the sprite's proportions inside the rect.</summary>
    public bool preserveAspect;

    /// <summary>The fill amount as drawn: clamped to 0..1, and 0 for a value that is not a number.</summary>
    public float Fill => float.IsNaN(fillAmount) ? 0f : Mathx.Clamp01(fillAmount);

    public Vector2 PreferredSize(float width) => sprite?.size ?? Vector2.Zero;

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null && GetComponent<UIRect>() is { } r)
        {
            r.sizeDelta = sprite.size;
        }
    }

    internal override void Populate(UIDrawList list, Canvas canvas, in UINodeState node)
    {
        var s = sprite ?? UISprites.White;
        var c = color;
        c.a *= node.opacity;
        if (c.a <= 0.001f)
        {
            return;
        }

        var r = node.rect.rect;
        if (preserveAspect && imageType != UIImageType.Sliced && s.pixelRect.width > 0 && s.pixelRect.height > 0)
        {
            r = Fit(r, s.pixelRect.width / s.pixelRect.height);
        }

        switch (imageType)
        {
            case UIImageType.Sliced:
                Sliced(list, canvas, node, s, c, r, r);
                break;
            case UIImageType.Filled:
                Filled(list, canvas, node, s, c, r);
                break;
            default:
                Quad(list, canvas, node, s.texture, c, r.min, r.max, s.UvAt(0, 0), s.UvAt(1, 1));
                break;
        }
    }

    private static UIRectArea Fit(UIRectArea r, float aspect)
    {
        if (r.width / MathF.Max(r.height, 1e-6f) > aspect)
        {
            float w = r.height * aspect;
            return new UIRectArea(r.x + ((r.width - w) * 0.5f), r.y, w, r.height);
        }

        float h = r.width / aspect;
        return new UIRectArea(r.x, r.y + ((r.height - h) * 0.5f), r.width, h);
    }

    /// <summary>Nine quads with fixed-size corners, cut to the visible window (a bar filling up).</summary>
    private static void Sliced(UIDrawList list, Canvas canvas, in UINodeState node, Sprite s, Color c, UIRectArea r, UIRectArea visible)
    {
        var b = s.border / s.pixelsPerUnit;
        if (b == Vector4.Zero)
        {
            ClippedQuad(list, canvas, node, s, c, r.min, r.max, Vector2.Zero, Vector2.One, visible);
            return;
        }

        // Shrink the borders proportionally when the rect is smaller than they are.
        float sx = b.X + b.Z > r.width ? r.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.height ? r.height / (b.Y + b.W) : 1f;
        float k = MathF.Min(sx, sy);
        Span<float> xs = [r.xMin, r.xMin + (b.X * k), r.xMax - (b.Z * k), r.xMax];
        Span<float> ys = [r.yMin, r.yMin + (b.Y * k), r.yMax - (b.W * k), r.yMax];
        float pw = s.pixelRect.width;
        float ph = s.pixelRect.height;
        Span<float> us = [0, s.border.X / pw, 1 - (s.border.Z / pw), 1];
        Span<float> vs = [0, s.border.Y / ph, 1 - (s.border.W / ph), 1];
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0)
                {
                    continue;
                }

                ClippedQuad(list, canvas, node, s, c, new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]), visible);
            }
        }
    }

    /// <summary>A quad in sprite fractions (0..1 over the image), cut to a visible window.</summary>
    private static void ClippedQuad(UIDrawList list, Canvas canvas, in UINodeState node, Sprite s, Color c, Vector2 min, Vector2 max, Vector2 fMin, Vector2 fMax, UIRectArea visible)
    {
        var cmin = Vector2.Max(min, visible.min);
        var cmax = Vector2.Min(max, visible.max);
        if (cmax.X <= cmin.X || cmax.Y <= cmin.Y)
        {
            return;
        }

        var size = max - min;
        var t0 = new Vector2(size.X > 0 ? (cmin.X - min.X) / size.X : 0, size.Y > 0 ? (cmin.Y - min.Y) / size.Y : 0);
        var t1 = new Vector2(size.X > 0 ? (cmax.X - min.X) / size.X : 1, size.Y > 0 ? (cmax.Y - min.Y) / size.Y : 1);
        var f0 = new Vector2(fMin.X + ((fMax.X - fMin.X) * t0.X), fMin.Y + ((fMax.Y - fMin.Y) * t0.Y));
        var f1 = new Vector2(fMin.X + ((fMax.X - fMin.X) * t1.X), fMin.Y + ((fMax.Y - fMin.Y) * t1.Y));
        Quad(list, canvas, node, s.texture, c, cmin, cmax, s.UvAt(f0.X, f0.Y), s.UvAt(f1.X, f1.Y));
    }

    private void Filled(UIDrawList list, Canvas canvas, in UINodeState node, Sprite s, Color c, UIRectArea r)
    {
        float amount = Fill;
        if (amount <= 0f)
        {
            return;
        }

        if (fillMethod == UIFillMethod.Horizontal || fillMethod == UIFillMethod.Vertical)
        {
            float f0 = 0;
            float f1 = amount;
            if (fillOrigin == 1)
            {
                f0 = 1 - amount;
                f1 = 1;
            }

            var window = fillMethod == UIFillMethod.Horizontal
                ? new UIRectArea(r.xMin + (r.width * f0), r.yMin, r.width * (f1 - f0), r.height)
                : new UIRectArea(r.xMin, r.yMin + (r.height * f0), r.width, r.height * (f1 - f0));

            // A sprite with borders keeps its rounded ends; the bar is cut, not squeezed.
            Sliced(list, canvas, node, s, c, r, window);
            return;
        }

        Radial(list, canvas, node, s, c, r, amount);
    }

    /// <summary>A fan from the centre to the rect's border, covering the filled angle exactly.</summary>
    private void Radial(UIDrawList list, Canvas canvas, in UINodeState node, Sprite s, Color c, UIRectArea r, float amount)
    {
        // Angles in turns, measured counter-clockwise from +x; the origin picks the start direction.
        float start = (fillOrigin & 3) switch
        {
            0 => 0.75f,
            1 => 0f,
            2 => 0.25f,
            _ => 0.5f,
        };
        float sign = fillClockwise ? -1f : 1f;
        float sweep = amount;
        var centre = r.center;
        var centreUv = s.UvAt(0.5f, 0.5f);
        var cv = UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(centre, node.toRoot)), centreUv, c);

        const int steps = 48;
        float prevT = 0;
        var prev = BorderPoint(start);
        for (int i = 1; i <= steps; i++)
        {
            float t = MathF.Min(sweep, (float)i / steps);

            // Stop at each rect corner crossed, so consecutive points stay on one edge.
            float corner = NextCorner(start + (sign * prevT), start + (sign * t));
            if (!float.IsNaN(corner))
            {
                var pc = BorderPoint(corner);
                Emit(list, canvas, node, s, c, r, cv, prev, pc);
                prev = pc;
            }

            var p = BorderPoint(start + (sign * t));
            Emit(list, canvas, node, s, c, r, cv, prev, p);
            prev = p;
            prevT = t;
            if (t >= sweep)
            {
                break;
            }
        }

        Vector2 BorderPoint(float turns)
        {
            float ang = turns * MathF.Tau;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f + (d.X * k * 0.5f), 0.5f + (d.Y * k * 0.5f));
        }
    }

    private static float NextCorner(float from, float to)
    {
        // Corners at 1/8, 3/8, 5/8, 7/8 turns.
        float lo = MathF.Min(from, to);
        float hi = MathF.Max(from, to);
        float first = MathF.Ceiling((lo - 0.125f) * 4f) / 4f + 0.125f;
        if (first > lo + 1e-6f && first < hi - 1e-6f)
        {
            // With a step under a quarter turn at most one corner lies strictly inside.
            return first;
        }

        return float.NaN;
    }

    private static void Emit(UIDrawList list, Canvas canvas, in UINodeState node, Sprite s, Color c, UIRectArea r, in UIVertex centre, Vector2 a, Vector2 b)
    {
        var pa = new Vector2(r.xMin + (a.X * r.width), r.yMin + (a.Y * r.height));
        var pb = new Vector2(r.xMin + (b.X * r.width), r.yMin + (b.Y * r.height));
        list.AddTriangle(
            s.texture,
            centre,
            UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(pa, node.toRoot)), s.UvAt(a.X, a.Y), c),
            UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(pb, node.toRoot)), s.UvAt(b.X, b.Y), c));
    }
}

/*
 * Turns a string into positioned, styled lines for the UI draw list and tells layout how much room
 * the string wants. Prepare picks the size and calls Wrap to fill the shared line and width lists,
 * keeping both until an input changes. Populate prepares at the scale of the canvas it draws on,
 * then adds one run per line, while Lines and ResolvedSize prepare on read. PreferredSize stays
 * apart from that cache: it measures at the authored font size into a list of its own. Sizes are
 * in canvas units, but glyphs are measured at whole pixel sizes and divided back by the scale.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>
/// A text in a rect: aligned, optionally wrapped at the rect's width, with an outline or a drop shadow,
/// and with best fit shrinking the size (down to minSize) until it fits the rect.
/// </summary>
[ContentType]
public sealed class UIText : UIGraphic, ILayoutContent
{
    public string text = string.Empty;
    public UIFont? font;

    /// <summary>Size in canvas units (the height of a line's glyph box).</summary>
    public float fontSize = 36f;
    public UIAlignment alignment = UIAlignment.MiddleCenter;
    public bool wrap = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.1f;
    public bool outline = true;
    public Color outlineColor = Color.FromHex("#3A2410");

    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 3f;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 shadowOffset = new(2f, -3f);
    public bool bestFit;
    public float minSize = 14f;
    public float maxSize = 72f;

    /// <summary>
    /// Wrap fills this and lineWidths together, so index i in one belongs to index i in the other.
    /// </summary>
    private readonly List<string> lines = [];
    private readonly List<float> lineWidths = [];
    /// <summary>
    /// Starts null, so the first Prepare does its work even when the text is empty.
    /// </summary>
    private string? cachedText;
    private float cachedScale;
    private float cachedWidth;
    private float cachedHeight;
    private float cachedSize;
    private bool cachedWrap;
    private bool cachedBestFit;
    private UIFont? cachedFont;
    private (float min, float max, float spacing, bool outline, float outlineWidth) cachedFit;
    private float resolvedSize;

    public UIFont Font => font ?? UIFont.Default;

    /// <summary>The size the text draws at after best fit, in canvas units.</summary>
    public float ResolvedSize
    {
        get
        {
            Prepare(CurrentScale());
            return resolvedSize;
        }
    }

    /// <summary>The lines as wrapped for the current rect (refreshed on read).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Prepare(CurrentScale());
            // This is the live list, not a copy: a later Prepare clears and refills it.
            return lines;
        }
    }

    /// <summary>
    /// Best fit plays no part here. Two lines at size 36, spacing 1.1 and outline 3 ask for a
    /// height of 2 * 36 * 1.1 + 6 = 85.2.
    /// </summary>
    public Vector2 PreferredSize(float width)
    {
        float scale = CurrentScale();
        int px = PixelSize(fontSize, scale);
        float w = 0;
        int count = 1;
        foreach (var line in text.Split('\n'))
        {
            w = MathF.Max(w, Font.MeasureWidth(line, px, SpacingPixels(scale)) / scale);
        }

        if (wrap && width > 0 && w > width)
        {
            var tmp = new List<string>();
            Wrap(text, width, fontSize, scale, tmp, null);
            count = tmp.Count;
            w = width;
        }
        else
        {
            count = text.Split('\n').Length;
        }

        float pad = outline ? outlineWidth * 2 : 0;
        return new Vector2(w + pad, (count * fontSize * lineSpacing) + pad);
    }

    /// <summary>
    /// Holds the fields of this class that PreferredSize reads. A new field that changes the
    /// preferred size belongs here too; colours and alignment do not affect it.
    /// </summary>
    internal void AddToLayoutHash(ref LayoutHash h)
    {
        h.Add(text);
        h.Add(fontSize);
        h.Add(wrap);
        h.Add(lineSpacing);
        h.Add(outline);
        h.Add(outlineWidth);
        h.Add(font);
    }

    internal override void Populate(UIDrawList list, Canvas canvas, in UINodeState node)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var c = color;
        c.a *= node.opacity;
        // Testing the text's own alpha means that a transparent text colour also drops the outline
        // and shadow.
        if (c.a <= 0.001f)
        {
            return;
        }

        // Pixels per canvas unit where this text sits (covers world canvases and scale animations).
        var r = node.rect.rect;
        var m = node.toRoot;
        // Mapping the origin and both unit vectors, then subtracting the origin, leaves only scale
        // and rotation: the length of up is pixels per unit, and the angle of right is the text's
        // rotation.
        var o = canvas.ToScreen(Vector2.Transform(Vector2.Zero, m));
        var up = canvas.ToScreen(Vector2.Transform(Vector2.UnitY, m)) - o;
        var right = canvas.ToScreen(Vector2.Transform(Vector2.UnitX, m)) - o;
        float pxPerUnit = up.Length();
        if (pxPerUnit < 1e-4f || !float.IsFinite(pxPerUnit))
        {
            return;
        }

        // On a screen canvas the wrap uses the canvas scale, not the node's own, so a scale
        // animation neither moves line breaks nor defeats the cache.
        Prepare(canvas.renderMode == CanvasRenderMode.ScreenSpace ? canvas.scale : pxPerUnit);
        float size = resolvedSize;
        float lineHeight = size * lineSpacing;
        float block = lines.Count * lineHeight;
        float ax = alignment.X();
        float ay = alignment.Y();
        // Y grows upwards in the rect. With height 100, a block of 40 and ay 0.5, the block starts
        // 30 below yMax; a block taller than the rect spills out equally at both ends.
        float top = r.yMax - ((r.height - block) * (1f - ay));
        float rotation = MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        float pixelSize = MathF.Round(size * pxPerUnit);
        var oc = outlineColor;
        oc.a *= node.opacity;
        var sc = shadowColor;
        sc.a *= node.opacity;
        for (int i = 0; i < lines.Count; i++)
        {
            // Centres the glyph box in its line: size 36 in a line height of 39.6 leaves 1.8 above
            // and below.
            float lineTop = top - (i * lineHeight) - ((lineHeight - size) * 0.5f);
            float x = r.xMin + ((r.width - lineWidths[i]) * ax);
            var p = canvas.ToScreen(Vector2.Transform(new Vector2(x, lineTop), m));
            // Positions snap to whole pixels, and an enabled outline is at least one pixel thick.
            // The shadow's Y flips because screen Y grows downwards: (2, -3) at 2 pixels per unit
            // becomes (4, 6).
            list.AddText(new UITextRun
            {
                font = Font,
                text = lines[i],
                position = new Vector2(MathF.Round(p.X), MathF.Round(p.Y)),
                pixelSize = pixelSize,
                spacingPixels = outline ? MathF.Round(outlineWidth * 0.5f * pxPerUnit) : 0f,
                rotation = MathF.Abs(rotation) < 0.01f ? 0f : rotation,
                color = c,
                outlinePixels = outline ? MathF.Max(1f, MathF.Round(outlineWidth * pxPerUnit)) : 0f,
                outlineColor = oc,
                shadow = shadow,
                shadowColor = sc,
                shadowOffsetPixels = new Vector2(shadowOffset.X, -shadowOffset.Y) * pxPerUnit,
                animated = node.scaled || canvas.renderMode == CanvasRenderMode.WorldSpace,
            });
        }
    }

    private float CurrentScale()
    {
        var canvas = GetComponent<UIRect>()?.Canvas;
        return canvas is not null && canvas.renderMode == CanvasRenderMode.ScreenSpace ? canvas.scale : 1f;
    }

    /// <summary>Outlines need room between glyphs: half the outline width, in whole pixels.</summary>
    private float SpacingPixels(float scale) => outline ? MathF.Round(outlineWidth * 0.5f * scale) : 0f;

    /// <summary>
    /// At least 1, so tiny text still has a size to measure. Halves round to the even number: 15 *
    /// 1.5 = 22.5 gives 22.
    /// </summary>
    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>Wraps and sizes the text for the current rect, only when something it depends on changed.</summary>
    private void Prepare(float scale)
    {
        var rect = GetComponent<UIRect>();
        float width = rect?.rect.width ?? 0;
        float height = rect?.rect.height ?? 0;
        // Any new setting that affects size or line breaks must join this test and the stores
        // below, or the old lines stay in use.
        if (cachedText == text && cachedScale == scale && cachedWidth == width && cachedHeight == height && cachedSize == fontSize && cachedWrap == wrap && cachedBestFit == bestFit && cachedFont == font
            && cachedFit == (minSize, maxSize, lineSpacing, outline, outlineWidth))
        {
            return;
        }

        cachedText = text;
        cachedScale = scale;
        cachedWidth = width;
        cachedHeight = height;
        cachedSize = fontSize;
        cachedWrap = wrap;
        cachedBestFit = bestFit;
        cachedFont = font;
        cachedFit = (minSize, maxSize, lineSpacing, outline, outlineWidth);

        float size = fontSize;
        float pad = outline ? outlineWidth * 2 : 0;
        // The search starts at maxSize, so fontSize is ignored here. A rect without area skips it
        // and keeps fontSize.
        if (bestFit && width > 0 && height > 0)
        {
            // Largest whole size from maxSize down to minSize that fits both ways.
            int hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
            int lo = (int)MathF.Ceiling(MathF.Max(1, minSize));
            // Used when no size fits; the text then overflows the rect.
            size = lo;
            for (int s = hi; s >= lo; s--)
            {
                Wrap(text, width - pad, s, scale, lines, lineWidths);
                float widest = 0;
                foreach (var w in lineWidths)
                {
                    widest = MathF.Max(widest, w);
                }

                // The width needs its own test because an overlong word stays whole. With two
                // lines, spacing 1.1, pad 6 and height 100, size 43 needs 100.6 and fails, while
                // 42 needs 98.4 and passes.
                if ((lines.Count * s * lineSpacing) + pad <= height + 0.01f && widest + pad <= width + 0.01f)
                {
                    size = s;
                    break;
                }
            }
        }

        resolvedSize = size;
        // Wraps again at the final size, as the search may have ended without a fit or not run at
        // all.
        Wrap(text, wrap ? width - pad : float.PositiveInfinity, size, scale, lines, lineWidths);
    }

    /// <summary>Breaks text into lines at spaces so each fits the width (a word longer than a line stays whole).</summary>
    private void Wrap(string source, float width, float size, float scale, List<string> into, List<float>? widths)
    {
        into.Clear();
        widths?.Clear();
        int px = PixelSize(size, scale);
        var f = Font;
        float spacing = SpacingPixels(scale);
        float Measure(ReadOnlySpan<char> s) => f.MeasureWidth(s, px, spacing) / scale;
        foreach (var paragraph in source.Split('\n'))
        {
            // Each paragraph yields at least one line, so blank lines keep their height.
            if (!wrap || float.IsInfinity(width) || Measure(paragraph) <= width)
            {
                into.Add(paragraph);
                widths?.Add(Measure(paragraph));
                continue;
            }

            int lineStart = 0;
            int lastBreak = -1;
            // Runs one past the last character so that the end counts as a break and the last word
            // is tested too.
            for (int i = 0; i <= paragraph.Length; i++)
            {
                bool end = i == paragraph.Length;
                if (!end && paragraph[i] != ' ')
                {
                    continue;
                }

                // With room for six equal characters, "aaa bb cc" overflows at its end and breaks
                // at the previous space, giving "aaa bb" and "cc". Without a space after lineStart
                // there is nowhere to break, so the word stays whole.
                if (Measure(paragraph.AsSpan(lineStart, i - lineStart)) > width && lastBreak > lineStart)
                {
                    into.Add(paragraph[lineStart..lastBreak]);
                    widths?.Add(Measure(paragraph.AsSpan(lineStart, lastBreak - lineStart)));
                    // Skips the space at the break, so it is neither drawn nor measured.
                    lineStart = lastBreak + 1;
                }

                // Set after the test above, which needs the previous break and not this one.
                lastBreak = i;
                if (end)
                {
                    into.Add(paragraph[lineStart..]);
                    widths?.Add(Measure(paragraph.AsSpan(lineStart)));
                }
            }
        }

    }
}

/*
 * Rasterises shapes into an RGBA byte buffer by evaluating a signed distance function at each
 * pixel centre. Fill turns the distance into a coverage from 0 to 1 and passes it to Blend, which
 * composites the colour over the stored pixel, so later fills cover earlier ones. The static
 * distance functions use the same pixel space, with y growing downward.
 */
using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>An RGBA image drawn from signed distance shapes, anti-aliased, for sprites made at load time.</summary>
public sealed class ProceduralImage
{
    public ProceduralImage(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA, row 0 at the top.</summary>
    public byte[] pixels { get; }

    /// <summary>Paints a shape given by its signed distance (pixels, negative inside) over what is there.</summary>
    public void Fill(Func<Vector2, float> distance, Color color, float grow = 0f)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f)) - grow;
                // The edge is a ramp one pixel wide: a distance of -0.5 or less gives full
                // coverage, 0 gives half, and 0.5 or more gives none.
                float coverage = Mathx.Clamp01(0.5f - d);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
    }

    /// <summary>A shape with a dark outline: the outline band, then the fill inside it.</summary>
    public void FillOutlined(Func<Vector2, float> distance, Color fill, Color outline, float outlineWidth)
    {
        Fill(distance, outline);
        // The negative grow shrinks the fill, so the outline lies inside the shape. With a width
        // of 3, a point at -2 becomes 1 and keeps the outline, while one at -4 becomes -1 and
        // takes the fill.
        Fill(distance, fill, -outlineWidth);
    }

    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        // Measured from the box shrunk by the radius. With half size 10, radius 2 and a point 10
        // right of the centre, q is (2, -8) and the result is 2 + 0 - 2 = 0, on the edge.
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    /// <summary>Signed distance to a simple polygon (points in order).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The clamp keeps the nearest point on the segment itself, not on the endless line
            // through it.
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y;
            bool c2 = p.Y < v[j].Y;
            bool c3 = (e.X * w.Y) > (e.Y * w.X);
            // Each edge crossed by a horizontal ray from p flips the sign, so an odd number of
            // crossings means inside. Either winding order works.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = ((y * width) + x) * 4;
        float sa = Mathx.Clamp01(c.a * coverage);
        float da = pixels[i + 3] / 255f;
        float oa = sa + (da * (1f - sa));
        if (oa <= 0f)
        {
            return;
        }

        pixels[i] = Mix(pixels[i], c.r, sa, da, oa);
        pixels[i + 1] = Mix(pixels[i + 1], c.g, sa, da, oa);
        pixels[i + 2] = Mix(pixels[i + 2], c.b, sa, da, oa);
        pixels[i + 3] = (byte)MathF.Round(oa * 255f);
    }

    private static byte Mix(byte dst, float src, float sa, float da, float oa)
    {
        // Stored colours are not premultiplied, so each side is weighted by its alpha and the sum
        // divided by the resulting alpha. Blend returns early when that alpha is zero, which keeps
        // this division valid.
        float v = ((Mathx.Clamp01(src) * sa) + ((dst / 255f) * da * (1f - sa))) / oa;
        return (byte)MathF.Round(Mathx.Clamp01(v) * 255f);
    }
}

/*
 * Describes a rectangle as a mutable value that stores only the minimum corner and the size; the
 * far edges and centre are worked out on each read. Writing x or y therefore moves the whole
 * rectangle, while writing width or height moves only the far edges and the centre.
 */
using System.Numerics;

namespace Crownhold.Engine.UI;

/// <summary>An axis-aligned rectangle: minimum corner and size (canvas units, y up, or screen pixels).</summary>
public struct UIRectArea : IEquatable<UIRectArea>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public UIRectArea(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;

    public readonly float yMin => y;

    public readonly float xMax => x + width;

    public readonly float yMax => y + height;

    public readonly Vector2 min => new(x, y);

    public readonly Vector2 max => new(x + width, y + height);

    public readonly Vector2 size => new(width, height);

    public readonly Vector2 center => new(x + (width * 0.5f), y + (height * 0.5f));

    /// <summary>
    /// Points on an edge count as inside, so a point on a border shared by two rectangles is in
    /// both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// The corners are not sorted: a max below min gives a negative size.
    /// </summary>
    public static UIRectArea FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public static UIRectArea Intersect(UIRectArea a, UIRectArea b)
    {
        float x0 = MathF.Max(a.x, b.x);
        float y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax);
        float y1 = MathF.Min(a.yMax, b.yMax);
        // Clamping keeps a gap from becoming a negative size, one axis at a time: (0, 0, 10 x 10)
        // with (20, 5, 10 x 10) gives (20, 5, 0 x 5).
        return new UIRectArea(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public readonly bool Equals(UIRectArea other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is UIRectArea o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(UIRectArea a, UIRectArea b) => a.Equals(b);

    public static bool operator !=(UIRectArea a, UIRectArea b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {width} x {height})");
}

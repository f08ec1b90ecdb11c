using System.Numerics;

namespace Crownhold.Engine.Navigation;

/// <summary>Ground-plane geometry: a world point (x, y, z) maps to the plane point (x, z).</summary>
public static class NavGeometry
{
    public static Vector2 ToPlane(Vector3 p) => new(p.X, p.Z);

    /// <summary>Twice the signed area of abc; positive when a, b, c turn counter-clockwise (x right, z up).</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    public static float Det(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The point of segment ab nearest to p.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lenSq = ab.LengthSquared();
        if (lenSq <= 0f)
        {
            return a;
        }

        float t = Vector2.Dot(p - a, ab) / lenSq;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return a + (ab * t);
    }

    /// <summary>Whether p lies in the counter-clockwise triangle abc, with a tolerance on its edges.</summary>
    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float epsilon = 0f) =>
        Cross(a, b, p) >= -epsilon && Cross(b, c, p) >= -epsilon && Cross(c, a, p) >= -epsilon;

    /// <summary>The point of the counter-clockwise triangle abc nearest to p.</summary>
    public static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        if (InTriangle(p, a, b, c))
        {
            return p;
        }

        var best = ClosestOnSegment(p, a, b);
        float bestSq = Vector2.DistanceSquared(p, best);
        var q = ClosestOnSegment(p, b, c);
        float d = Vector2.DistanceSquared(p, q);
        if (d < bestSq)
        {
            best = q;
            bestSq = d;
        }

        q = ClosestOnSegment(p, c, a);
        if (Vector2.DistanceSquared(p, q) < bestSq)
        {
            best = q;
        }

        return best;
    }

    /// <summary>Height at the plane point p, interpolated over the triangle abc (p may lie slightly outside).</summary>
    public static float HeightOnTriangle(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var a2 = ToPlane(a);
        var b2 = ToPlane(b);
        var c2 = ToPlane(c);
        float area = Cross(a2, b2, c2);
        if (MathF.Abs(area) < 1e-12f)
        {
            return (a.Y + b.Y + c.Y) / 3f;
        }

        float wa = Cross(b2, c2, p) / area;
        float wb = Cross(c2, a2, p) / area;
        return (wa * a.Y) + (wb * b.Y) + ((1f - wa - wb) * c.Y);
    }

    /// <summary>Whether the segments ab and cd cross at a point inside both (touching does not count).</summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float epsilon = 1e-5f)
    {
        float d1 = Cross(c, d, a);
        float d2 = Cross(c, d, b);
        float d3 = Cross(a, b, c);
        float d4 = Cross(a, b, d);
        return ((d1 > epsilon && d2 < -epsilon) || (d1 < -epsilon && d2 > epsilon))
            && ((d3 > epsilon && d4 < -epsilon) || (d3 < -epsilon && d4 > epsilon));
    }

    /// <summary>Whether p lies inside the polygon (even-odd rule).</summary>
    public static bool InPolygon(Vector2 p, IReadOnlyList<Vector2> polygon)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}

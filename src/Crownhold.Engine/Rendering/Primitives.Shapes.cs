using System.Numerics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// The building shapes: a bevelled box, a pyramid and a gable prism for roofs, a battlement strip and a
/// crenellated ring for walls and tower tops, a lathed dome and a frustum. Each fits the unit cube centred at the
/// origin, so a scale in content gives its size.
/// </summary>
public static partial class Primitives
{
    /// <summary>A box whose edges are cut at 45° by the given share of its side.</summary>
    public static Mesh BevelBox(float bevel)
    {
        var b = new MeshBuilder();
        float h = 0.5f;
        float i = h - bevel;
        // The big faces.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * i;
                var v = Axis((axis + 2) % 3) * i;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }

        // The twelve edge strips and eight corner triangles, from the corner points of each face.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var px = new Vector3(sx * h, sy * i, sz * i);
                    var py = new Vector3(sx * i, sy * h, sz * i);
                    var pz = new Vector3(sx * i, sy * i, sz * h);
                    b.Triangle(px, py, pz, new Vector3(sx, sy, sz));
                }
            }
        }

        for (int axis = 0; axis < 3; axis++)
        {
            var along = Axis(axis);
            var a1 = Axis((axis + 1) % 3);
            var a2 = Axis((axis + 2) % 3);
            for (int s1 = -1; s1 <= 1; s1 += 2)
            {
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var p = (a1 * (s1 * h)) + (a2 * (s2 * i));
                    var q = (a1 * (s1 * i)) + (a2 * (s2 * h));
                    var e = along * i;
                    b.Quad(p - e, q - e, q + e, p + e, (a1 * s1) + (a2 * s2));
                }
            }
        }

        return b.ToMesh("BevelBox");
    }

    /// <summary>A square pyramid: a hipped roof or a spire.</summary>
    public static Mesh Pyramid()
    {
        var b = new MeshBuilder();
        var apex = new Vector3(0, 0.5f, 0);
        Vector3[] c = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (int k = 0; k < 4; k++)
        {
            var a = c[k];
            var d = c[(k + 1) % 4];
            var mid = (a + d) * 0.5f;
            b.Triangle(a, d, apex, new Vector3(mid.X, 0.5f, mid.Z));
        }

        b.Quad(c[0], c[1], c[2], c[3], -Vector3.UnitY);
        return b.ToMesh("Pyramid");
    }

    /// <summary>A gable roof: a triangular prism with its ridge along x at the top.</summary>
    public static Mesh Prism()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        var ridgeL = new Vector3(-h, h, 0);
        var ridgeR = new Vector3(h, h, 0);
        var fl = new Vector3(-h, -h, -h);
        var fr = new Vector3(h, -h, -h);
        var bl = new Vector3(-h, -h, h);
        var br = new Vector3(h, -h, h);
        b.Quad(fl, fr, ridgeR, ridgeL, new Vector3(0, 1, -1));
        b.Quad(bl, br, ridgeR, ridgeL, new Vector3(0, 1, 1));
        b.Quad(fl, fr, br, bl, -Vector3.UnitY);
        b.Triangle(fl, bl, ridgeL, -Vector3.UnitX);
        b.Triangle(fr, br, ridgeR, Vector3.UnitX);
        return b.ToMesh("Prism");
    }

    /// <summary>A wall top along x: a solid lower half with merlons standing on it, gaps between them.</summary>
    public static Mesh Battlement(int merlons)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0f, 0.5f));
        int count = Math.Max(1, merlons);
        float gapShare = 0.4f;
        float width = 1f / (count + ((count - 1) * gapShare));
        for (int k = 0; k < count; k++)
        {
            float x0 = -0.5f + (k * width * (1f + gapShare));
            b.Box(new Vector3(x0, 0f, -0.5f), new Vector3(x0 + width, 0.5f, 0.5f));
        }

        return b.ToMesh("Battlement");
    }

    /// <summary>A round tower's crown: a ring wall (outer radius 0.5) with merlons around its top.</summary>
    public static Mesh CrenelRing(int segments, int merlons)
    {
        var b = new MeshBuilder();
        const float outer = 0.5f;
        const float inner = 0.4f;
        AddRingWall(b, segments, outer, inner, -0.5f, 0f, 0, segments);
        // Each merlon covers half of its share of the circle.
        int perMerlon = Math.Max(2, segments / Math.Max(1, merlons));
        for (int k = 0; k < merlons; k++)
        {
            int from = k * perMerlon;
            AddRingWall(b, segments, outer, inner, 0f, 0.5f, from, from + (perMerlon / 2));
        }

        return b.ToMesh("CrenelRing");
    }

    /// <summary>A dome lathed from a quarter ellipse, filling the unit cube with its base on y = -0.5.</summary>
    public static Mesh Dome(int segments, int rings)
    {
        var profile = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float a = MathF.PI * 0.5f * r / rings;
            profile.Add(new Vector2(MathF.Cos(a) * 0.5f, -0.5f + MathF.Sin(a)));
        }

        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        b.Lathe([new Vector2(0f, -0.5f), new Vector2(0.5f, -0.5f)], segments);
        return b.ToMesh("Dome");
    }

    /// <summary>A cone cut flat at the top (a mill's or a tower's tapering body), lathed with its caps.</summary>
    public static Mesh Frustum(int segments, float topRadius)
    {
        var b = new MeshBuilder();
        b.Lathe([new Vector2(0.5f, -0.5f), new Vector2(topRadius, 0.5f)], segments);
        b.Lathe([new Vector2(topRadius, 0.5f), new Vector2(0f, 0.5f)], segments);
        b.Lathe([new Vector2(0f, -0.5f), new Vector2(0.5f, -0.5f)], segments);
        return b.ToMesh("Frustum");
    }

    /// <summary>Part of a thick ring wall between two heights, from segment <paramref name="from"/> to <paramref name="to"/>, closed at both ends.</summary>
    private static void AddRingWall(MeshBuilder b, int segments, float outer, float inner, float y0, float y1, int from, int to)
    {
        var lo = new Vector3(0, y0, 0);
        var hi = new Vector3(0, y1, 0);
        for (int s = from; s < to; s++)
        {
            var o0 = Circle(s, segments, outer);
            var o1 = Circle(s + 1, segments, outer);
            var i0 = Circle(s, segments, inner);
            var i1 = Circle(s + 1, segments, inner);
            b.Quad(o0 + lo, o1 + lo, o1 + hi, o0 + hi, o0 + o1);
            b.Quad(i0 + lo, i1 + lo, i1 + hi, i0 + hi, -(i0 + i1));
            b.Quad(o0 + hi, o1 + hi, i1 + hi, i0 + hi, Vector3.UnitY);
            b.Quad(o0 + lo, o1 + lo, i1 + lo, i0 + lo, -Vector3.UnitY);
        }

        if (to - from < segments)
        {
            foreach (int s in new[] { from, to })
            {
                var o = Circle(s, segments, outer);
                var i = Circle(s, segments, inner);
                var side = Vector3.Cross(Vector3.UnitY, o) * (s == from ? -1f : 1f);
                b.Quad(o + lo, i + lo, i + hi, o + hi, side);
            }
        }
    }
}

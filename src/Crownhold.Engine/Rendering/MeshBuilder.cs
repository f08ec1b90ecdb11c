using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>Builds flat-shaded meshes: every triangle has its own three vertices and its face normal.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> triangles = [];
    private bool anyColor;

    public int triangleCount => triangles.Count / 3;

    /// <summary>Adds a triangle, turned so that its front faces along outward.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-16f)
        {
            return;
        }

        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = Vector3.Normalize(n);
        int start = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        var col = color ?? Color.white;
        anyColor |= color.HasValue;
        colors.Add(col);
        colors.Add(col);
        colors.Add(col);
        triangles.Add(start);
        triangles.Add(start + 1);
        triangles.Add(start + 2);
    }

    /// <summary>Adds a quad a-b-c-d (in order around its edge) as two triangles.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? color = null)
    {
        Triangle(a, b, c, outward, color);
        Triangle(a, c, d, outward, color);
    }

    /// <summary>Adds an axis-aligned box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, Color? color = null)
    {
        var c = (min + max) * 0.5f;
        var h = (max - min) * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var centre = c + (n * Vector3.Dot(h, Axis(axis)));
                u *= Vector3.Dot(h, u);
                v *= Vector3.Dot(h, v);
                Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, n, color);
            }
        }
    }

    /// <summary>
    /// Turns a profile of (radius, height) points around the y axis. Faces point away from the axis
    /// where the radius grows with height, and down where the profile runs outwards at one height.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, Color? color = null)
    {
        int count = Math.Max(3, segments);
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            var a = profile[k];
            var b = profile[k + 1];
            // The outward normal of the profile edge in the (radius, height) plane.
            var edge = b - a;
            var n2 = new Vector2(edge.Y, -edge.X);
            for (int s = 0; s < count; s++)
            {
                float t0 = s * MathF.Tau / count;
                float t1 = (s + 1) * MathF.Tau / count;
                var d0 = new Vector3(MathF.Cos(t0), 0f, MathF.Sin(t0));
                var d1 = new Vector3(MathF.Cos(t1), 0f, MathF.Sin(t1));
                var p00 = (d0 * a.X) + new Vector3(0, a.Y, 0);
                var p01 = (d1 * a.X) + new Vector3(0, a.Y, 0);
                var p10 = (d0 * b.X) + new Vector3(0, b.Y, 0);
                var p11 = (d1 * b.X) + new Vector3(0, b.Y, 0);
                var mid = Vector3.Normalize(d0 + d1);
                var outward = (mid * n2.X) + new Vector3(0, n2.Y, 0);
                Triangle(p00, p01, p11, outward, color);
                Triangle(p00, p11, p10, outward, color);
            }
        }
    }

    /// <summary>Appends another mesh moved by a row-vector matrix (for merging static scenery).</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color? tint = null)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var src = mesh.colors;
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], transform);
            var b = Vector3.Transform(v[t[i + 1]], transform);
            var c = Vector3.Transform(v[t[i + 2]], transform);
            var n = Vector3.Cross(b - a, c - a);
            if (mirrored)
            {
                n = -n;
            }

            var col = src is null ? Color.white : src[t[i]];
            if (tint is { } tc)
            {
                col *= tc;
            }

            Triangle(a, b, c, n, src is null && tint is null ? null : col);
        }
    }

    /// <summary>Empties the builder for reuse (its lists keep their capacity).</summary>
    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        colors.Clear();
        triangles.Clear();
        anyColor = false;
    }

    /// <summary>Replaces an existing mesh's data with what was built (the mesh's version moves on).</summary>
    public void WriteTo(Mesh mesh)
    {
        mesh.vertices = [.. vertices];
        mesh.normals = [.. normals];
        mesh.colors = anyColor ? [.. colors] : null;
        mesh.triangles = [.. triangles];
        mesh.RecalculateBounds();
    }

    private static Vector3 Axis(int i) => i switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = [.. vertices],
            normals = [.. normals],
            triangles = [.. triangles],
            colors = anyColor ? [.. colors] : null,
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}

using System.Numerics;
using EngineColor = Crownhold.Engine.Mathematics.Color;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// A small mesh as the merged buffers copy it: corners welded (by position and colour for the lit
/// pass, by position alone for the shadow pass) and triangles in upload winding, exactly as the
/// backend uploads a mesh for instancing, so a merged part covers the same pixels.
/// </summary>
internal sealed class PartShape
{
    /// <summary>Meshes with more welded corners than this stay instanced: their vertex work outweighs a draw's own cost.</summary>
    public const int MaxCorners = 256;

    private PartShape(EngineMesh mesh, bool faceNormals, Vector3[] litPositions, Vector4[] litColours, ushort[] litIndices, Vector3[] depthPositions, ushort[] depthIndices)
    {
        version = mesh.version;
        this.faceNormals = faceNormals;
        this.litPositions = litPositions;
        this.litColours = litColours;
        this.litIndices = litIndices;
        this.depthPositions = depthPositions;
        this.depthIndices = depthIndices;
    }

    /// <summary>The mesh version this was made from.</summary>
    public int version { get; }

    /// <summary>Whether the lit shader takes the normals from the faces (only such meshes merge for the lit pass).</summary>
    public bool faceNormals { get; }

    public Vector3[] litPositions { get; }

    /// <summary>Each corner's colour as the GPU reads the uploaded bytes back (0 to 1).</summary>
    public Vector4[] litColours { get; }

    public ushort[] litIndices { get; }

    public Vector3[] depthPositions { get; }

    public ushort[] depthIndices { get; }

    /// <summary>The shape of a mesh, or null when it cannot be merged (broken, empty or too big).</summary>
    public static PartShape? Of(EngineMesh mesh)
    {
        if (mesh.triangleCount == 0 || mesh.vertexCount > ushort.MaxValue || !mesh.Validate(out _))
        {
            return null;
        }

        var verts = mesh.vertices;
        var cols = mesh.colors;
        var tris = mesh.triangles;
        var lit = new Welder<(Vector3, uint)>(tris.Length);
        var depth = new Welder<Vector3>(tris.Length);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var (a, b, c) = GlSpace.Winding(tris[i], tris[i + 1], tris[i + 2]);
            foreach (int index in (ReadOnlySpan<int>)[a, b, c])
            {
                lit.Add((verts[index], cols is null ? uint.MaxValue : Bytes(cols[index])));
                depth.Add(verts[index]);
            }
        }

        if (lit.keys.Count > MaxCorners)
        {
            return null;
        }

        var positions = new Vector3[lit.keys.Count];
        var colours = new Vector4[lit.keys.Count];
        for (int i = 0; i < positions.Length; i++)
        {
            var (p, rgba) = lit.keys[i];
            positions[i] = p;
            colours[i] = new Vector4(rgba & 0xFF, (rgba >> 8) & 0xFF, (rgba >> 16) & 0xFF, rgba >> 24) / 255f;
        }

        return new PartShape(mesh, mesh.HasFaceNormals(), positions, colours, lit.Indices(), [.. depth.keys], depth.Indices());
    }

    /// <summary>A colour as the upload stores it: each channel clamped and cut to a byte.</summary>
    private static uint Bytes(EngineColor c) =>
        Byte(c.r) | (Byte(c.g) << 8) | (Byte(c.b) << 16) | (Byte(c.a) << 24);

    private static uint Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f);

    private sealed class Welder<TKey>(int corners)
        where TKey : notnull
    {
        private readonly Dictionary<TKey, int> at = new(corners);
        private readonly List<int> order = new(corners);

        public readonly List<TKey> keys = new(corners);

        public void Add(TKey key)
        {
            if (!at.TryGetValue(key, out int index))
            {
                index = keys.Count;
                keys.Add(key);
                at[key] = index;
            }

            order.Add(index);
        }

        public ushort[] Indices()
        {
            var result = new ushort[order.Count];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = (ushort)order[i];
            }

            return result;
        }
    }
}

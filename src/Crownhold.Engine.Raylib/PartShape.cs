using System.Numerics;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// A small mesh as the merged shadow casters copy it: corners welded by position (the depth pass needs
/// nothing else) and triangles in upload winding, as the backend uploads a mesh for instancing, so a
/// merged caster covers the same texels.
/// </summary>
internal sealed class PartShape
{
    /// <summary>Meshes with more welded corners than this stay instanced: their vertex work outweighs a draw's own cost.</summary>
    public const int MaxCorners = 256;

    private PartShape(Vector3[] positions, ushort[] indices)
    {
        this.positions = positions;
        this.indices = indices;
    }

    public Vector3[] positions { get; }

    public ushort[] indices { get; }

    /// <summary>The shape of a mesh, or null when it cannot be merged (broken, empty or too big).</summary>
    public static PartShape? Of(EngineMesh mesh)
    {
        if (mesh.triangleCount == 0 || mesh.vertexCount > ushort.MaxValue || !mesh.Validate(out _))
        {
            return null;
        }

        var verts = mesh.vertices;
        var (positions, order) = MeshWeld.Corners(mesh, index => verts[index]);
        if (positions.Count > MaxCorners)
        {
            return null;
        }

        var indices = new ushort[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            indices[i] = (ushort)order[i];
        }

        return new PartShape([.. positions], indices);
    }
}

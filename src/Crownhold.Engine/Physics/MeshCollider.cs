using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

/// <summary>
/// Static ground made of triangles (vertices in the object's local space, three indices per
/// triangle). It never joins a rigid body: a mesh collider is always static.
/// </summary>
[ContentType]
public sealed class MeshCollider : Collider
{
    public Vector3[] vertices = [];
    public int[] triangles = [];

    private int meshVersion;

    internal override Vector4 Geometry => new(meshVersion, vertices.Length, triangles.Length, 0);

    internal override bool CanAttachToBody => false;

    /// <summary>Replaces the triangles; the world rebuilds the shape at the next step.</summary>
    public void SetMesh(Vector3[] newVertices, int[] newTriangles)
    {
        vertices = newVertices;
        triangles = newTriangles;
        meshVersion++;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        int count = triangles.Length / 3;
        if (count == 0)
        {
            return;
        }

        var tris = new JTriangle[count];
        int used = 0;
        for (int i = 0; i < count; i++)
        {
            int a = triangles[i * 3], b = triangles[(i * 3) + 1], c = triangles[(i * 3) + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                Log.Error($"MeshCollider on '{name}': triangle {i} names a vertex that does not exist; it is left out.");
                continue;
            }

            var va = (center + vertices[a]) * scale;
            var vb = (center + vertices[b]) * scale;
            var vc = (center + vertices[c]) * scale;
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f)
            {
                continue;
            }

            tris[used++] = new JTriangle(va.ToJ(), vb.ToJ(), vc.ToJ());
        }

        if (used == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(tris.AsSpan(0, used), true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }
}

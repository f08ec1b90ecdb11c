/*
 * Checks the built-in primitive meshes and the mesh operations they rely on. A table gives each
 * shape's expected size and whether it is convex, and one test walks every triangle to compare
 * normals with winding and facing. The other tests cover meshes made at run time: recomputed
 * bounds and normals, validation of indices, and the check for flat face normals.
 */
using System.Numerics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class PrimitiveTests
{
    /// <summary>
    /// The last value tells whether the shape is convex. Only convex shapes get the outward test,
    /// since a torus or a ring of battlements has correct faces that look towards its centre.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, bool> Shapes => new()
    {
        { PrimitiveType.Box, new(1, 1, 1), true },
        { PrimitiveType.Sphere, new(1, 1, 1), true },
        { PrimitiveType.Cylinder, new(1, 1, 1), true },
        { PrimitiveType.Cone, new(1, 1, 1), true },
        { PrimitiveType.Capsule, new(1, 2, 1), true },
        { PrimitiveType.Wedge, new(1, 1, 1), true },
        { PrimitiveType.Plane, new(1, 0, 1), false },
        { PrimitiveType.Quad, new(1, 1, 0), false },
        { PrimitiveType.Torus, new(1, 0.173f, 1), false }, // six sides: the tube's height is 2 x 0.1 x sin 60
        { PrimitiveType.Ring, new(1, 0, 1), false },
        { PrimitiveType.BevelBox, new(1, 1, 1), true },
        { PrimitiveType.RoundCylinder, new(1, 1, 1), true },
        { PrimitiveType.RoundCone, new(1, 1, 1), true },
        { PrimitiveType.Pyramid, new(1, 1, 1), true },
        { PrimitiveType.Prism, new(1, 1, 1), true },
        { PrimitiveType.Battlement, new(1, 1, 1), false },
        { PrimitiveType.CrenelRing, new(1, 1, 1), false },
        { PrimitiveType.Dome, new(1, 1, 1), true },
        { PrimitiveType.Frustum, new(1, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_their_size_unit_normals_matching_the_winding_and_face_outwards(PrimitiveType type, Vector3 size, bool convex)
    {
        var mesh = Primitives.Build(type);
        Assert.True(mesh.Validate(out string problem), problem);
        Assert.True(mesh.triangleCount > 0);
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 0.02f, $"{type} size {mesh.bounds.size}");
        // Being centred on the origin is also what lets the outward test below use a centroid as a
        // direction from the middle.
        Assert.True(mesh.bounds.center.Length() < 1e-4f);

        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the face's direction from its winding alone,
            // independent of the stored normals.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            var n = mesh.normals[t[i]];
            Assert.Equal(1f, n.Length(), 3);
            Assert.True(Vector3.Dot(face, n) > 0.999f, $"{type} triangle {i / 3} normal disagrees with its winding");
            if (convex)
            {
                var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                // Seen from the origin inside a convex shape, an outward normal never points
                // against the triangle's centroid. The small negative limit allows for rounding.
                Assert.True(Vector3.Dot(n, centroid) > -1e-5f, $"{type} triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_the_camera_side()
    {
        Assert.All(Primitives.Get(PrimitiveType.Plane).normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Primitives.Get(PrimitiveType.Quad).normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_run_time_mesh_gets_bounds_and_normals_recomputed_and_a_bad_index_is_reported()
    {
        var mesh = new Mesh("fan")
        {
            vertices = [new(0, 0, 0), new(0, 0, 2), new(3, 0, 0)],
            triangles = [0, 1, 2],
        };
        // The version is noted before recalculating, since it has to rise when the mesh data
        // changes.
        int before = mesh.version;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        Assert.Equal(new Vector3(3, 0, 2), mesh.bounds.size);
        // The centre is the middle of the box from (0, 0, 0) to (3, 0, 2), not the average of the
        // corners, which would give X = 1.
        Assert.Equal(new Vector3(1.5f, 0, 1), mesh.bounds.center);
        // The edges are (0, 0, 2) and (3, 0, 0), and their cross product (0, 6, 0) points straight
        // up.
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.True(mesh.version > before);

        // Only indices 0 to 2 exist, and the message must name the bad one.
        mesh.triangles = [0, 1, 5];
        Assert.False(mesh.Validate(out string problem));
        Assert.Contains("index 5", problem);
    }

    // Flat-shaded meshes are drawn with normals taken from their faces; a smooth one taken for flat would show facets.
    [Theory]
    [InlineData(PrimitiveType.Box)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Wedge)]
    public void Flat_shaded_primitives_have_face_normals_and_lose_them_when_turned_inwards(PrimitiveType type)
    {
        var mesh = Primitives.Build(type);
        Assert.True(mesh.HasFaceNormals());

        // Negated normals are still perpendicular to their faces, so this shows that the check
        // also compares direction with the winding.
        mesh.normals = [.. mesh.normals.Select(n => -n)];
        Assert.False(mesh.HasFaceNormals());
    }

    [Fact]
    public void A_mesh_with_shared_smoothed_corners_has_no_face_normals()
    {
        // Two faces folded along a shared edge: the edge's corners average both faces.
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)], triangles = [0, 2, 1, 0, 3, 2] };
        // The faces point along -Z and -X and share vertices 0 and 2, whose averaged normals match
        // neither face.
        mesh.RecalculateNormals();
        Assert.False(mesh.HasFaceNormals());
        // A mesh without triangles gives false as well, so it is not taken for flat-shaded.
        Assert.False(new Mesh().HasFaceNormals());
    }
}

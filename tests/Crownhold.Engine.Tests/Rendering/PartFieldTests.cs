/*
 * Tests the field of crates and bushes, first its two mesh shapes and then the component that
 * places them. The shapes are checked triangle by triangle for size, normals and facing. The
 * component is added to an inactive object, set up, and then activated, which is when it creates
 * its child renderers.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Rendering.Gallery;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class PartFieldTests
{
    public static TheoryData<string> Shapes => new() { "mound", "open box" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Field_shapes_face_outwards_and_have_no_floor(string shape)
    {
        var mesh = shape == "mound" ? PartField.Mound(6) : PartField.OpenBox();
        Assert.True(mesh.Validate(out string problem), problem);
        // A mound has one triangle per side and no base; the open box has five faces of two
        // triangles each.
        Assert.Equal(shape == "mound" ? 6 : 10, mesh.triangleCount);
        var size = shape == "mound" ? new Vector3(1f, 0.75f, 0.866f) : Vector3.One; // a hexagon is narrower across its flats
        Assert.True(Vector3.Distance(size, mesh.bounds.size) < 0.01f, $"{shape} size {mesh.bounds.size}");

        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0.999f, $"{shape} triangle {i / 3} normal disagrees with its winding");
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The centre of the bounds stands for the inside, so an outward face points away from
            // it.
            Assert.True(Vector3.Dot(face, centroid - mesh.bounds.center) > 0f, $"{shape} triangle {i / 3} faces inwards");
            // Upright sides have a Y of about 0 and pass; a floor would have -1 and fail.
            Assert.True(face.Y > -0.01f, $"{shape} triangle {i / 3} faces the ground");
        }
    }

    [Fact]
    public void Field_makes_the_asked_number_of_static_mesh_parts_on_waking()
    {
        using var host = new GameHost();
        host.NewScene();
        var obj = new SceneObject("Field");
        // While the object is inactive the field does not wake, which leaves time to set the part
        // count and material that waking uses.
        obj.SetActive(false);
        var field = obj.AddComponent<PartField>();
        field.parts = 7;
        field.crateMaterial = new Material();
        Assert.Empty(obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true));

        obj.SetActive(true);
        var parts = obj.GetComponentsInChildren<MeshRenderer>();
        // Parts come in pairs, so 7 is rounded up to 8.
        Assert.Equal(8, parts.Length); // whole crate-and-bush pairs
        Assert.All(parts, r =>
        {
            Assert.True(r.isStatic);
            Assert.NotNull(r.drawnMesh);
            Assert.True(r.drawnMesh!.triangleCount > 0);
        });
    }
}

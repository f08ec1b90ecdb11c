using System.Numerics;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Raylib;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class MergedPartsTests
{
    private static readonly MaterialLook Plain = new(ShaderKind.Lit, Color.black, Color.black, Color.black, 3f);
    private static readonly MaterialLook Glowing = new(ShaderKind.Lit, new Color(1f, 0.5f, 0f), Color.black, Color.black, 3f);

    [Fact]
    public void Each_instances_triangles_land_where_its_matrix_puts_them_with_its_tint_on_every_corner()
    {
        var box = ColouredBox();
        var instances = Instances(5);
        var parts = new MergedParts(lit: true);
        Assert.True(parts.TryAdd(box, Plain, instances, instances.Length));
        parts.Write();

        var page = parts.Page(0);
        Assert.Equal(1, parts.pageCount);
        Assert.Equal(instances.Length * box.triangles.Length, page.indexCount);
        for (int i = 0; i < instances.Length; i++)
        {
            var tint = InstanceTint.Unpack(instances[i]);
            for (int t = 0; t < box.triangles.Length; t += 3)
            {
                // Uploaded triangles have their winding reversed (the z mirror turns them back).
                int at = (i * box.triangles.Length) + t;
                foreach (var (corner, source) in (ReadOnlySpan<(int, int)>)[(at, t), (at + 1, t + 2), (at + 2, t + 1)])
                {
                    var v = page.litVertices[page.indices[corner]];
                    int original = box.triangles[source];
                    var world = Vector3.Transform(box.vertices[original], instances[i]);
                    AssertNear(new Vector3(world.X, world.Y, -world.Z), v.position);
                    // The mesh's colour as its upload stores it (a byte a channel), times the tint.
                    var c = box.colors![original];
                    AssertNear(new Vector4(Byte(c.r) * tint.r, Byte(c.g) * tint.g, Byte(c.b) * tint.b, Byte(c.a) * tint.a), v.colour);
                }
            }
        }
    }

    [Fact]
    public void The_shadow_pass_keeps_positions_only_and_welds_corners_by_position()
    {
        var box = ColouredBox();
        var instances = Instances(3);
        var parts = new MergedParts(lit: false);
        Assert.True(parts.TryAdd(box, Plain, instances, instances.Length));
        parts.Write();

        var page = parts.Page(0);
        Assert.Equal(3 * 8, page.cornerCount);
        for (int t = 0; t < box.triangles.Length; t += 3)
        {
            int at = (2 * box.triangles.Length) + t;
            foreach (var (corner, source) in (ReadOnlySpan<(int, int)>)[(at, t), (at + 1, t + 2), (at + 2, t + 1)])
            {
                var world = Vector3.Transform(box.vertices[box.triangles[source]], instances[2]);
                AssertNear(new Vector3(world.X, world.Y, -world.Z), page.depthVertices[page.indices[corner]]);
            }
        }
    }

    [Fact]
    public void Looks_fill_pages_of_their_own_and_a_full_page_opens_the_next()
    {
        var box = ColouredBox();
        var many = Instances(MergedParts.MaxPageCorners / 8 + 10);
        var parts = new MergedParts(lit: true);
        Assert.True(parts.TryAdd(box, Plain, many, many.Length));
        Assert.True(parts.TryAdd(box, Glowing, many, 4));
        parts.Write();

        Assert.Equal(3, parts.pageCount);
        Assert.Equal((Plain, MergedParts.MaxPageCorners), (parts.Page(0).look, parts.Page(0).cornerCount));
        Assert.Equal((Plain, 10 * 8), (parts.Page(1).look, parts.Page(1).cornerCount));
        Assert.Equal((Glowing, 4 * 8), (parts.Page(2).look, parts.Page(2).cornerCount));
        // The last instance went to the second page, at its last corners.
        var last = Vector3.Transform(box.vertices[0], many[^1]);
        Assert.Contains(parts.Page(1).litVertices.AsSpan(72, 8).ToArray(), v => Vector3.Distance(v.position, new Vector3(last.X, last.Y, -last.Z)) < 1e-4f);
    }

    [Fact]
    public void Pages_keep_their_memory_from_frame_to_frame()
    {
        var box = ColouredBox();
        var instances = Instances(300);
        var parts = new MergedParts(lit: true);
        parts.TryAdd(box, Plain, instances, instances.Length);
        parts.Write();
        var page = parts.Page(0);
        var (vertices, indices, version) = (page.litVertices, page.indices, page.version);

        parts.Clear();
        Assert.Equal(0, parts.pageCount);
        parts.TryAdd(box, Plain, instances, 200);
        parts.Write();

        Assert.Same(page, parts.Page(0));
        Assert.Same(vertices, page.litVertices);
        Assert.Same(indices, page.indices);
        Assert.Equal(version, page.version);
        Assert.Equal(200 * 8, page.cornerCount);
    }

    [Fact]
    public void A_warmed_up_frame_allocates_nothing()
    {
        var box = ColouredBox();
        var instances = Instances(3000);
        var parts = new MergedParts(lit: true);
        for (int frame = 0; frame < 3; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            parts.Clear();
            parts.TryAdd(box, Plain, instances, instances.Length);
            parts.TryAdd(box, Glowing, instances, 700);
            parts.Write();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 0)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    [Fact]
    public void Batches_that_do_not_pay_or_cannot_merge_stay_instanced()
    {
        var box = ColouredBox();
        var instances = Instances(4);
        var smooth = Primitives.Build(PrimitiveType.Box);
        smooth.normals = [.. smooth.vertices.Select(Vector3.Normalize)];
        var broken = new Mesh { vertices = [Vector3.Zero], triangles = [0, 1, 2] };
        var big = Primitives.Build(PrimitiveType.Sphere);
        big.colors = [.. big.vertices.Select((_, i) => new Color(i / (float)big.vertexCount, 0f, 0f))];

        var lit = new MergedParts(lit: true);
        Assert.False(lit.TryAdd(box, Plain, instances, 1));
        Assert.False(lit.TryAdd(smooth, Plain, instances, 4));
        Assert.False(lit.TryAdd(broken, Plain, instances, 4));
        Assert.False(lit.TryAdd(big, Plain, instances, 4));
        Assert.Equal(0, lit.pageCount);
        // The shadow pass needs no normals, so a smooth mesh merges there.
        Assert.True(new MergedParts(lit: false).TryAdd(smooth, Plain, instances, 4));
    }

    private static Mesh ColouredBox()
    {
        var box = Primitives.Build(PrimitiveType.Box);
        box.colors = [.. box.vertices.Select(v => new Color(0.5f + (v.X * 0.5f), 0.6f, v.Y > 0 ? 1f : 0.2f))];
        return box;
    }

    /// <summary>Row-vector matrices with a different tint packed in each (as the render queue packs them).</summary>
    private static Matrix4x4[] Instances(int count)
    {
        var result = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            var m = Matrix4x4.CreateScale(0.3f, 0.5f, 0.2f) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i * 0.9f, 1f, -i * 0.4f);
            result[i] = InstanceTint.Pack(m, new Color(1f, (i % 5) / 5f, 0.5f, 1f));
        }

        return result;
    }

    private static float Byte(float channel) => (byte)(channel * 255f) / 255f;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}

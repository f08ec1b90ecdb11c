using System.Numerics;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Raylib;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class MergedPartsTests
{
    [Fact]
    public void Each_instances_triangles_land_where_its_matrix_puts_them_whatever_tint_it_carries()
    {
        var box = Primitives.Build(PrimitiveType.Box);
        var instances = Instances(5);
        var parts = new MergedParts();
        Assert.True(parts.TryAdd(box, instances, instances.Length));
        parts.Write();

        var page = parts.Page(0);
        Assert.Equal(1, parts.pageCount);
        // Corners are welded by position: a box is 8 of them, not 24.
        Assert.Equal(instances.Length * 8, page.cornerCount);
        Assert.Equal(instances.Length * box.triangles.Length, page.indexCount);
        for (int i = 0; i < instances.Length; i++)
        {
            for (int t = 0; t < box.triangles.Length; t += 3)
            {
                // Uploaded triangles have their winding reversed (the z mirror turns them back).
                int at = (i * box.triangles.Length) + t;
                foreach (var (corner, source) in (ReadOnlySpan<(int, int)>)[(at, t), (at + 1, t + 2), (at + 2, t + 1)])
                {
                    var world = Vector3.Transform(box.vertices[box.triangles[source]], instances[i]);
                    AssertNear(new Vector3(world.X, world.Y, -world.Z), page.corners[page.indices[corner]]);
                }
            }
        }
    }

    [Fact]
    public void A_full_page_opens_the_next()
    {
        var box = Primitives.Build(PrimitiveType.Box);
        var many = Instances((MergedParts.MaxPageCorners / 8) + 10);
        var parts = new MergedParts();
        Assert.True(parts.TryAdd(box, many, many.Length));
        Assert.True(parts.TryAdd(Primitives.Build(PrimitiveType.Pyramid), many, 4));
        parts.Write();

        Assert.Equal(2, parts.pageCount);
        Assert.Equal(MergedParts.MaxPageCorners, parts.Page(0).cornerCount);
        Assert.Equal((10 * 8) + (4 * 5), parts.Page(1).cornerCount);
        // The last box went to the second page, at its first corners after the ninth box.
        var last = Vector3.Transform(box.vertices[0], many[^1]);
        Assert.Contains(parts.Page(1).corners.AsSpan(72, 8).ToArray(), v => Vector3.Distance(v, new Vector3(last.X, last.Y, -last.Z)) < 1e-4f);
    }

    [Fact]
    public void Pages_keep_their_memory_and_a_warmed_up_frame_allocates_nothing()
    {
        var box = Primitives.Build(PrimitiveType.Box);
        var instances = Instances(3000);
        var parts = new MergedParts();
        parts.TryAdd(box, instances, instances.Length);
        parts.Write();
        var page = parts.Page(0);
        var (corners, indices, version) = (page.corners, page.indices, page.version);

        for (int frame = 0; frame < 3; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            parts.Clear();
            parts.TryAdd(box, instances, 2000 + frame);
            parts.Write();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 0)
            {
                Assert.Equal(0, allocated);
            }
        }

        Assert.Same(page, parts.Page(0));
        Assert.Same(corners, page.corners);
        Assert.Same(indices, page.indices);
        Assert.Equal(version, page.version);
        Assert.Equal(2002 * 8, page.cornerCount);
    }

    [Fact]
    public void Batches_that_do_not_pay_or_cannot_merge_stay_instanced()
    {
        var instances = Instances(4);
        var broken = new Mesh { vertices = [Vector3.Zero], triangles = [0, 1, 2] };
        var parts = new MergedParts();
        Assert.False(parts.TryAdd(Primitives.Build(PrimitiveType.Box), instances, 1));
        Assert.False(parts.TryAdd(broken, instances, 4));
        Assert.False(parts.TryAdd(Fan(PartShape.MaxCorners + 1), instances, 4));
        Assert.Equal(0, parts.pageCount);
        // Smooth normals do not matter to the shadow pass.
        var smooth = Primitives.Build(PrimitiveType.Box);
        smooth.normals = [.. smooth.vertices.Select(Vector3.Normalize)];
        Assert.True(parts.TryAdd(smooth, instances, 4));
    }

    /// <summary>A fan of triangles around the origin with this many rim corners (each its own position).</summary>
    private static Mesh Fan(int rim)
    {
        var vertices = new Vector3[rim + 1];
        var triangles = new int[rim * 3];
        for (int i = 0; i < rim; i++)
        {
            float a = i * MathF.Tau / rim;
            vertices[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            (triangles[i * 3], triangles[(i * 3) + 1], triangles[(i * 3) + 2]) = (0, i + 1, ((i + 1) % rim) + 1);
        }

        return new Mesh { vertices = vertices, triangles = triangles };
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

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

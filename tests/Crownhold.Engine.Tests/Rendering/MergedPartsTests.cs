/*
 * Tests the merging of many instances of a mesh into shared pages of corners and indices, with
 * triangles turned away from the viewer left out on request. A batch is offered with TryAdd, which
 * may refuse it; Write then fills the pages, and Page and pageCount give the result. Clear starts
 * the next frame while the pages keep their arrays. Written corners have z mirrored and triangles
 * have their winding reversed, so the tests apply the same changes to their expected values. Most
 * cases use boxes, whose 8 welded corners let an index be split into box and corner.
 */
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
        // Welding lowers the number of corners but not of indices, as every triangle is still
        // written.
        Assert.Equal(instances.Length * box.triangles.Length, page.indexCount);
        for (int i = 0; i < instances.Length; i++)
        {
            for (int t = 0; t < box.triangles.Length; t += 3)
            {
                // Uploaded triangles have their winding reversed (the z mirror turns them back).
                int at = (i * box.triangles.Length) + t;
                // Each pair holds a position in the written indices and its source position. The
                // second and third corners swap places, which is the reversed winding.
                foreach (var (corner, source) in (ReadOnlySpan<(int, int)>)[(at, t), (at + 1, t + 2), (at + 2, t + 1)])
                {
                    // Vector3.Transform does not read the matrix's fourth column, so the expected
                    // place depends only on the first three.
                    var world = Vector3.Transform(box.vertices[box.triangles[source]], instances[i]);
                    AssertNear(new Vector3(world.X, world.Y, -world.Z), page.corners[page.indices[corner]]);
                }
            }
        }
    }

    [Theory]
    [InlineData(0.3f, -0.8f, 0.5f, false, 0)]
    // Looking straight down, the sides are edge-on: they are kept, only the bottom is left out.
    [InlineData(0f, -1f, 0f, false, 10)]
    [InlineData(40f, 30f, -25f, true, 0)]
    public void Only_triangles_facing_the_viewer_are_sent_and_the_pages_close_up(float x, float y, float z, bool fromPoint, int exactlyPerBox)
    {
        var box = Primitives.Build(PrimitiveType.Box);
        var shape = PartShape.Of(box)!;
        // More instances than one run copies, on two pages: the kept triangles of every run close up.
        var instances = Instances((MergedParts.MaxPageCorners / 8) + 300);
        var parts = new MergedParts();
        Assert.True(parts.TryAdd(box, instances, instances.Length));
        var at = new Vector3(x, y, z);
        // The same three numbers serve as a viewer's position in one case and as a view direction
        // in the others.
        parts.Write(fromPoint ? FaceKeep.From(at) : FaceKeep.Along(at));

        int boxesSeen = 0;
        for (int p = 0; p < parts.pageCount; p++)
        {
            var page = parts.Page(p);
            // One list per box on this page, at 8 corners each, collects the triangles that were
            // really sent.
            var kept = new List<(int, int, int)>[page.cornerCount / 8];
            for (int i = 0; i < kept.Length; i++)
            {
                kept[i] = [];
            }

            // Owners may repeat or rise but never fall. Index 19, for example, belongs to box 19 /
            // 8 = 2 and is its corner 19 % 8 = 3.
            int lastOwner = 0;
            for (int t = 0; t < page.indexCount; t += 3)
            {
                // Boxes follow each other in order, each triangle within its own box's corners.
                int owner = page.indices[t] / 8;
                Assert.True(owner >= lastOwner && page.indices[t + 1] / 8 == owner && page.indices[t + 2] / 8 == owner);
                lastOwner = owner;
                kept[owner].Add((page.indices[t] % 8, page.indices[t + 1] % 8, page.indices[t + 2] % 8));
            }

            for (int b = 0; b < kept.Length; b++)
            {
                var corners = page.corners.AsSpan(b * 8, 8);
                // Box numbers start again on each page, so boxesSeen carries the count of earlier
                // pages to find the matching instance.
                var centre = GlCentre(instances[boxesSeen + b]);
                int count = 0;
                for (int k = 0; k < shape.indices.Length; k += 3)
                {
                    var tri = (shape.indices[k], shape.indices[k + 1], shape.indices[k + 2]);
                    var (a, m, c) = (corners[tri.Item1], corners[tri.Item2], corners[tri.Item3]);
                    // The cross product follows the written winding, in the mirrored space of the
                    // page's corners.
                    var outward = Vector3.Normalize(Vector3.Cross(m - a, c - a));
                    // A box is centred on its matrix's translation, so an outward normal points
                    // the same way as the line from there to the triangle's middle.
                    Assert.True(Vector3.Dot(outward, ((a + m + c) / 3f) - centre) > 0f, "upload winding turns outward");
                    // The vector towards the viewer runs from the corner to the point, or straight
                    // against the view direction. A positive result means the triangle faces the
                    // viewer.
                    float facing = Vector3.Dot(outward, Vector3.Normalize(fromPoint ? at - a : -at));
                    // The comparison is by ordered triple, so a triangle sent with its corners
                    // rotated would count as missing.
                    bool sent = kept[b].Contains(tri);
                    count += sent ? 1 : 0;
                    // Facing the viewer: always sent; turned away: never; within a hair of edge-on: either.
                    Assert.True(facing > 1e-3f ? sent : facing >= -1e-3f || !sent, $"box {boxesSeen + b}: facing {facing}, sent {sent}");
                }

                // Equal counts rule out repeated triangles and ones that are not part of the
                // shape.
                Assert.Equal(count, kept[b].Count);
                // Zero means the case sets no exact number. Looking straight down drops the 2
                // bottom triangles of the box's 12 and leaves 10.
                Assert.True(exactlyPerBox == 0 || count == exactlyPerBox);
            }

            boxesSeen += kept.Length;
        }

        Assert.Equal(instances.Length, boxesSeen);
    }

    [Fact]
    public void A_full_page_opens_the_next()
    {
        var box = Primitives.Build(PrimitiveType.Box);
        // Ten boxes more than one page holds, so the batch itself is split across two pages.
        var many = Instances((MergedParts.MaxPageCorners / 8) + 10);
        var parts = new MergedParts();
        Assert.True(parts.TryAdd(box, many, many.Length));
        Assert.True(parts.TryAdd(Primitives.Build(PrimitiveType.Pyramid), many, 4));
        parts.Write();

        Assert.Equal(2, parts.pageCount);
        Assert.Equal(MergedParts.MaxPageCorners, parts.Page(0).cornerCount);
        // The 10 boxes left over take 80 corners and the 4 pyramids 5 each, so a second batch
        // continues on the page the first one opened.
        Assert.Equal((10 * 8) + (4 * 5), parts.Page(1).cornerCount);
        // The last box went to the second page, at its first corners after the ninth box.
        var last = Vector3.Transform(box.vertices[0], many[^1]);
        // Nine boxes fill corners 0 to 71, so the tenth starts at 72. The search covers all 8 of
        // its corners, so their order within the box does not matter.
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
        // The arrays and the version are noted here to show later that smaller frames reuse them.
        var (corners, indices, version) = (page.corners, page.indices, page.version);

        for (int frame = 0; frame < 3; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            parts.Clear();
            // The count changes from frame to frame but stays under the first 3000, so the
            // existing arrays are large enough.
            parts.TryAdd(box, instances, 2000 + frame);
            parts.Write();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first frame is a warm-up and may still allocate; the later ones must not.
            if (frame > 0)
            {
                Assert.Equal(0, allocated);
            }
        }

        Assert.Same(page, parts.Page(0));
        Assert.Same(corners, page.corners);
        Assert.Same(indices, page.indices);
        Assert.Equal(version, page.version);
        // The last frame added 2000 + 2 instances, and the page reports only those, not the size
        // of its array.
        Assert.Equal(2002 * 8, page.cornerCount);
    }

    [Fact]
    public void Batches_that_do_not_pay_or_cannot_merge_stay_instanced()
    {
        var instances = Instances(4);
        var broken = new Mesh { vertices = [Vector3.Zero], triangles = [0, 1, 2] };
        var parts = new MergedParts();
        // A single instance is refused, though the same mesh is accepted in larger batches.
        Assert.False(parts.TryAdd(Primitives.Build(PrimitiveType.Box), instances, 1));
        // The mesh has one vertex, so its indices 1 and 2 point past the end.
        Assert.False(parts.TryAdd(broken, instances, 4));
        Assert.False(parts.TryAdd(Fan(PartShape.MaxCorners + 1), instances, 4));
        // Refused batches must leave nothing behind, not even an empty page.
        Assert.Equal(0, parts.pageCount);
        // Smooth normals do not matter to the shadow pass.
        var smooth = Primitives.Build(PrimitiveType.Box);
        smooth.normals = [.. smooth.vertices.Select(Vector3.Normalize)];
        Assert.True(parts.TryAdd(smooth, instances, 4));
    }

    /// <summary>A fan of triangles around the origin with this many rim corners (each its own position).</summary>
    private static Mesh Fan(int rim)
    {
        // Vertex 0 stays at the origin as the hub, so rim corners start at index 1. The modulo
        // closes the fan: with a rim of 4, the last triangle is (0, 4, 1).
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
            // With row vectors the leftmost matrix applies first: scale, then turn, then move.
            // Uneven scales and a different angle for each instance make a mixed-up axis or matrix
            // show.
            var m = Matrix4x4.CreateScale(0.3f, 0.5f, 0.2f) * Matrix4x4.CreateRotationY(i * 0.7f) * Matrix4x4.CreateTranslation(i * 0.9f, 1f, -i * 0.4f);
            result[i] = InstanceTint.Pack(m, new Color(1f, (i % 5) / 5f, 0.5f, 1f));
        }

        return result;
    }

    /// <summary>
    /// Reads the translation row and negates z, to match the mirrored corners in the pages.
    /// </summary>
    private static Vector3 GlCentre(in Matrix4x4 m) => new(m.M41, m.M42, -m.M43);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/*
 * Builds small roads out of a BezierCurve, a MeshRenderer and a PathMesh on one object, and checks
 * the sections and mesh they produce. MakePath only assembles the object; the mesh appears on the
 * next host step, so tests set caps, breakTest or anchor settings between the two. Later edits go
 * through the curve and need another step. The index arithmetic rests on one vertex layout: 11
 * points for each section in order, followed by 12 for each flat cap.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Curves;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Fx;

namespace Crownhold.Game.Tests.Fx;

public sealed class PathMeshTests
{
    [Fact]
    public void A_curve_one_long_gives_five_sections_three_joins_and_flat_caps()
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(0, 0, 1)], PathMesh.CapType.Flat);
        host.Step();

        // A length of 1 at a step of 0.2 gives sections at the start of each step, so the curve's
        // end at t = 1 gets none of its own.
        Assert.Equal(5, path.Sections.Count);
        var mesh = path.GetComponent<MeshRenderer>()!.mesh!;
        // 55 profile points, then two caps of 12 points each.
        Assert.Equal(55 + 12 + 12, mesh.vertexCount);
        // Only the first four sections are joined, which makes three joins. Eleven profile points
        // span 10 quads of two triangles, so the joins give 60 triangles, and two caps of 10 bring
        // the total to 80.
        int joinTriangles = 3 * 10 * 2;
        int capTriangles = 2 * 10;
        Assert.Equal(joinTriangles + capTriangles, mesh.triangleCount);
        Assert.True(mesh.Validate(out string problem), problem);

        // The last section's points are in the mesh but no join uses them.
        var used = mesh.triangles.ToHashSet();
        // The fifth section starts at vertex 4 * 11 = 44 and ends at 54.
        Assert.DoesNotContain(Enumerable.Range(44, 11), used.Contains);

        // The sections sit at t = 0, 0.2 ... 0.8 along the curve.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f], path.Sections.Select(s => MathF.Round(s.points[5].Z, 3)));
    }

    [Fact]
    public void The_profile_runs_from_one_side_bottom_over_the_bevelled_top_to_the_other_side_bottom()
    {
        // Along +z with up +y, cross(dir, up) points to -x: the first five points are on that side.
        var s = PathMesh.MakeSection(Vector3.Zero, new Vector3(-1, 0, 0), w: 2f, h: 1f, b: 0.2f, s: 0.5f);
        // The w argument is half the width: 2 gives a strip from -2 to 2. The bevel of 0.2 cuts
        // that much off the top and the side, and the neighbouring points lie another 0.1 along
        // each face, at depth 0.3 and at 1.7 from the centre.
        Vector3[] expected =
        [
            new(-2f, -1f, 0), new(-2f, -0.3f, 0), new(-2f, -0.2f, 0), new(-1.8f, 0, 0), new(-1.7f, 0, 0),
            Vector3.Zero,
            new(1.7f, 0, 0), new(1.8f, 0, 0), new(2f, -0.2f, 0), new(2f, -0.3f, 0), new(2f, -1f, 0),
        ];
        Assert.Equal(PathMesh.ProfilePoints, s.points.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], s.points[i]) < 1e-5f, $"point {i + 1}: {s.points[i]} not {expected[i]}");
        }

        // Without a bevel points 3 and 4 meet the corner; sides shallower than the bevel reach the bevel's depth.
        var flat = PathMesh.MakeSection(Vector3.Zero, new Vector3(-1, 0, 0), w: 1f, h: 1f, b: 0f, s: 0.1f);
        Assert.Equal(new Vector3(-1, 0, 0), flat.points[2]);
        Assert.Equal(new Vector3(-1, 0, 0), flat.points[3]);
        var shallow = PathMesh.MakeSection(Vector3.Zero, new Vector3(-1, 0, 0), w: 1f, h: 0.05f, b: 0.3f, s: 0f);
        Assert.Equal(-0.3f, shallow.points[0].Y, 5);
        // The section keeps the height it was given, even though its side points go down to the
        // bevel's 0.3.
        Assert.Equal(0.05f, shallow.height);
    }

    [Fact]
    public void Anchor_settings_hold_at_their_anchors_and_ease_between_them()
    {
        using var host = new GameHost();
        host.NewScene();
        // Two spans of 10 at a step of 1 give 20 sections. Section 10 lands on the middle anchor,
        // and sections 5 and 15 fall halfway between anchors, where the width should be near 2.
        var path = MakePath([new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)], PathMesh.CapType.None, step: 1f);
        path.pointsInfo.AddRange([new PointInfo { width = 1f }, new PointInfo { width = 3f }, new PointInfo { width = 1f }]);
        host.Step();

        var widths = path.Sections.Select(s => s.width).ToList();
        Assert.Equal(20, widths.Count);
        Assert.Equal(1f, widths[0], 3);
        Assert.Equal(3f, widths[10], 2);
        Assert.InRange(widths[5], 1.5f, 2.5f);
        Assert.InRange(widths[15], 1.5f, 2.5f);

        // A negative setting is clamped to nothing instead of turning the strip inside out.
        path.pointsInfo[0].width = -5f;
        // The curve is marked as changed to ask for a rebuild, since only an anchor setting was
        // edited and no point of the curve moved.
        path.GetComponent<BezierCurve>()!.MarkChanged();
        host.Step();
        Assert.Equal(0f, path.Sections[0].width);
    }

    [Theory]
    [InlineData(PathMesh.CapType.None, 0)]
    [InlineData(PathMesh.CapType.Round, 0)]
    [InlineData(PathMesh.CapType.Flat, 1)]
    public void Only_flat_caps_are_built(PathMesh.CapType type, int caps)
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(0, 0, 1)], type);
        // MakePath puts the same cap on both ends. Clearing the front leaves the back cap alone to
        // be counted, so Flat gives 55 + 12 = 67 vertices.
        path.frontCapType = PathMesh.CapType.None;
        host.Step();

        var mesh = path.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Equal(55 + (caps * 12), mesh.vertexCount);
        // Without a cap the mesh ends at vertex 54 and index 179, so the reads below would be out
        // of range.
        if (caps == 0)
        {
            return;
        }

        // The cap's 12th point hangs the section's depth below its centre; its first triangle is (0, 1, 11).
        Assert.Equal(path.Sections[0].points[5] - new Vector3(0, path.Sections[0].height, 0), mesh.vertices[55 + 11]);
        // The joins take 60 * 3 = 180 indices, so the cap's triangles start at 180. Its local
        // corners 0, 1 and 11 are shifted by the 55 profile vertices before it.
        Assert.Equal([55, 56, 66], mesh.triangles[180..183]);
    }

    [Fact]
    public void The_front_cap_closes_the_second_last_section_in_reverse()
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(0, 0, 1)], PathMesh.CapType.None);
        path.frontCapType = PathMesh.CapType.Flat;
        host.Step();

        var mesh = path.GetComponent<MeshRenderer>()!.mesh!;
        // The joined strip ends at the second last section, as the last one has no join, so the
        // front cap has to sit here to close it.
        var section = path.Sections[^2];
        // The front cap puts its centre first and then runs from point 10 back to point 0. The
        // back cap runs forwards and keeps its centre for the twelfth vertex.
        Assert.Equal(section.points[5] - new Vector3(0, section.height, 0), mesh.vertices[55]);
        Assert.Equal(section.points[10], mesh.vertices[56]);
        Assert.Equal(section.points[0], mesh.vertices[55 + 11]);
    }

    [Fact]
    public void A_changed_curve_rebuilds_once_and_matches_its_anchor_settings()
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(0, 0, 4)], PathMesh.CapType.Flat);
        host.Step(3);
        // Three steps with an unchanged curve cost a single build, and that build also filled the
        // empty pointsInfo list with one entry for each anchor.
        Assert.Equal(1, path.BuildCount);
        Assert.Equal(2, path.pointsInfo.Count);

        var curve = path.GetComponent<BezierCurve>()!;
        // The width is set before the list grows and shrinks, so the checks below show that
        // resizing keeps the entries already there.
        path.pointsInfo[1].width = 2.5f;
        curve.AddPoint(new Vector3(4, 0, 4));
        host.Step(3);
        // The added anchor causes one more build, however many frames follow, and its new entry
        // starts from the default settings.
        Assert.Equal(2, path.BuildCount);
        var added = path.pointsInfo[2];
        Assert.Equal((1f, 1f, 0.1f, 0.1f), (added.width, added.height, added.bevel, added.smoothness));
        Assert.Equal(2.5f, path.pointsInfo[1].width);

        curve.RemoveLastPoint();
        host.Step();
        Assert.Equal(2, path.pointsInfo.Count);
        Assert.Equal(2.5f, path.pointsInfo[1].width);
    }

    [Fact]
    public void A_curve_of_one_anchor_keeps_the_previous_mesh()
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(0, 0, 2)], PathMesh.CapType.Flat);
        host.Step();
        var renderer = path.GetComponent<MeshRenderer>()!;
        var before = renderer.mesh;

        path.GetComponent<BezierCurve>()!.RemoveLastPoint();
        host.Step();
        // One anchor leaves no span to build along. The settings list is still cut to one entry,
        // but the renderer keeps the very same mesh and BuildCount stays at 1.
        Assert.Same(before, renderer.mesh);
        Assert.Single(path.pointsInfo);
        Assert.Equal(1, path.BuildCount);
    }

    [Fact]
    public void The_top_faces_up_and_is_shaded_smoothly_across_its_sections()
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(5, 0, 5), new(10, 0, 0)], PathMesh.CapType.Flat);
        host.Step();

        var mesh = path.GetComponent<MeshRenderer>()!.mesh!;
        // The centre point of every joined section faces straight up, shared by the quads on both sides.
        for (int i = 1; i < path.Sections.Count - 2; i++)
        {
            // The vertex is the sixth of the section's 11. The loop leaves out the first section
            // and the last two, because the strip's ends have a join on one side at most.
            Assert.True(mesh.normals[(i * 11) + 5].Y > 0.99f, $"section {i}: {mesh.normals[(i * 11) + 5]}");
        }

        // A section's side points face away from the centre line.
        var side = mesh.normals[(3 * 11) + 1];
        // Height is dropped from the outward direction, so only the sideways lean counts. A dot
        // product of 0.7 allows a normal to be about 45 degrees off.
        var outward = path.Sections[3].points[1] - path.Sections[3].points[5];
        Assert.True(Vector3.Dot(side, Vector3.Normalize(outward with { Y = 0 })) > 0.7f);
    }

    [Fact]
    public void Break_test_builds_only_the_first_joins()
    {
        using var host = new GameHost();
        host.NewScene();
        var path = MakePath([new(0, 0, 0), new(0, 0, 2)], PathMesh.CapType.None);
        path.frontCapType = PathMesh.CapType.None;
        // A length of 2 gives 10 sections, which would make 8 joins and 160 triangles; a limit of
        // 2 leaves 40.
        path.breakTest = 2;
        host.Step();
        Assert.Equal(2 * 10 * 2, path.GetComponent<MeshRenderer>()!.mesh!.triangleCount);
    }

    /// <summary>
    /// Returns the road before any mesh is built. The caller must step the host, and may change the
    /// settings first. The default step of 0.2 gives five sections for each unit of length.
    /// </summary>
    private static PathMesh MakePath(List<Vector3> points, PathMesh.CapType caps, float step = 0.2f)
    {
        var obj = new SceneObject("Road");
        obj.AddComponent<BezierCurve>().points = points;
        obj.AddComponent<MeshRenderer>();
        var path = obj.AddComponent<PathMesh>();
        path.meshStep = step;
        path.backCapType = caps;
        path.frontCapType = caps;
        return path;
    }
}

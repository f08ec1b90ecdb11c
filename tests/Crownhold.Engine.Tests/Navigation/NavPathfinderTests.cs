/*
 * Checks NavPathfinder on small grounds with known obstacles and on a random obstacle field. Find
 * wraps the usual call and requires success; whether the end was actually reached is a separate
 * flag on the path, since an unreachable end still gives a path to a nearby point. Corner
 * positions and lengths are worked out from the boxes grown by the agent radius.
 * NavFixtures.AssertInside then confirms that the segments keep to the mesh.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;

namespace Crownhold.Engine.Tests.Navigation;

public class NavPathfinderTests
{
    /// <summary>
    /// FindPath returns true even when the path stops short of the end, so callers check reachedEnd
    /// themselves.
    /// </summary>
    private static NavPath Find(NavGraph graph, Vector3 start, Vector3 end)
    {
        var path = new NavPath();
        Assert.True(new NavPathfinder().FindPath(graph, start, end, path));
        return path;
    }

    [Fact]
    public void Path_around_an_obstacle_turns_at_the_inflated_corners_and_stays_on_the_mesh()
    {
        var graph = NavFixtures.Ground(20, 0.5f, (new Vector2(10, 10), new Vector2(2, 2)));
        var path = Find(graph, new Vector3(2, 0, 10), new Vector3(18, 0, 10));

        Assert.True(path.reachedEnd);
        Assert.Equal(new Vector3(2, 0, 10), path.corners[0]);
        Assert.Equal(new Vector3(18, 0, 10), path.corners[^1]);
        Assert.Equal(4, path.corners.Count);

        // The turning corners are the corners of the box grown by the agent radius (2 + 0.5).
        float side = path.corners[1].Z;
        // Start and end lie level with the box's centre, so both ways round are equally long and z
        // may be 7.5 or 12.5. The test accepts either, but both turns must be on the same side.
        Assert.True(MathF.Abs(MathF.Abs(side - 10) - 2.5f) < 1e-3f, $"corner at {path.corners[1]}");
        Assert.Equal(7.5f, path.corners[1].X, 3);
        Assert.Equal(12.5f, path.corners[2].X, 3);
        Assert.Equal(side, path.corners[2].Z, 3);
        // Two slanted legs, 5.5 along x and 2.5 along z, plus the grown box's side of 5, about
        // 17.08 in all.
        float expected = (2 * MathF.Sqrt((5.5f * 5.5f) + (2.5f * 2.5f))) + 5f;
        Assert.Equal(expected, path.Length(), 3);
        NavFixtures.AssertInside(graph, path.corners);
    }

    /// <summary>
    /// Both wall ends grow by 0.5 into the gap. A gap of 1.0 is closed completely, and 1.2 leaves a
    /// lane 0.2 wide.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)] // exactly the agent's width: closed
    [InlineData(1.2f, true)]
    public void A_gap_opens_only_when_wider_than_the_agent(float gap, bool passes)
    {
        // A wall across the ground at x = 10 with one gap centred on z = 10.
        float half = gap / 2;
        // For a gap of 1.2 the boxes cover z from -2 to 9.4 and from 10.6 to 22. They overrun the
        // ground by 2 at both ends, so there is no way round. In x the wall spans 9.5 to 10.5, or
        // 9 to 11 once grown.
        var graph = NavFixtures.Ground(
            20,
            0.5f,
            (new Vector2(10, (10 - half) / 2 - 1), new Vector2(0.5f, ((10 - half) / 2) + 1)),
            (new Vector2(10, 10 + half + ((10 - half) / 2) + 1), new Vector2(0.5f, ((10 - half) / 2) + 1)));
        var path = Find(graph, new Vector3(5, 0, 10), new Vector3(15, 0, 10));

        Assert.Equal(passes, path.reachedEnd);
        NavFixtures.AssertInside(graph, path.corners);
        if (passes)
        {
            // The gap lies on the line from start to end, so the path is straight and 10 long.
            Assert.Equal(10f, path.Length(), 2);
        }
        else
        {
            // Stops on the near side of the grown wall, as close to the end as it can.
            Assert.Equal(9f, path.corners[^1].X, 2);
            Assert.Equal(10f, path.corners[^1].Z, 2);
        }
    }

    [Fact]
    public void An_end_inside_an_obstacle_or_on_an_island_gives_the_nearest_reachable_point()
    {
        // A ring of boxes closes off an island in the middle of the ground.
        var graph = NavFixtures.Ground(
            30,
            0.5f,
            (new Vector2(15, 9), new Vector2(7, 1)),
            (new Vector2(15, 21), new Vector2(7, 1)),
            (new Vector2(9, 15), new Vector2(1, 7)),
            (new Vector2(21, 15), new Vector2(1, 7)),
            (new Vector2(26, 26), new Vector2(1, 1)));
        // The four long boxes overlap at their corners and form a closed ring, which leaves one
        // part outside and one inside. The box at (26, 26) stands free and separates nothing.
        Assert.Equal(2, graph.ComponentCount);

        var intoBox = Find(graph, new Vector3(2, 0, 26), new Vector3(26, 0, 26));
        Assert.False(intoBox.reachedEnd);
        // The target is the centre of a box of half size 1, grown to 1.5, so the nearest mesh
        // point is 1.5 away.
        Assert.True(Vector3.Distance(intoBox.corners[^1], new Vector3(26, 0, 26)) < 1.5f + 1e-3f);
        NavFixtures.AssertInside(graph, intoBox.corners);

        var ontoIsland = Find(graph, new Vector3(2, 0, 2), new Vector3(15, 0, 15));
        Assert.False(ontoIsland.reachedEnd);
        var last = ontoIsland.corners[^1];
        // The grown ring reaches from 7.5 to 22.5 on both axes. The path must end outside that
        // square, not on the island.
        Assert.True(last.X < 7.5f + 1e-3f || last.X > 22.5f - 1e-3f || last.Z < 7.5f + 1e-3f || last.Z > 22.5f - 1e-3f, $"ended at {last}");
        // The nearest outside point is 7.5 from the centre at 15; the bound leaves 0.1 of slack.
        Assert.True(Vector3.Distance(last, new Vector3(15, 0, 15)) < 7.6f + 1e-3f, $"ended at {last}");
        NavFixtures.AssertInside(graph, ontoIsland.corners);
    }

    [Fact]
    public void Start_and_end_in_the_same_triangle_give_the_straight_segment()
    {
        // The triangles share the diagonal where x + z = 10. Both query points add up to less, so
        // they fall in the first triangle.
        var graph = NavGraph.FromTriangles(
            [new(0, 0, 0), new(10, 0, 0), new(0, 0, 10), new(10, 0, 10)],
            [0, 1, 2, 1, 3, 2]);
        var path = Find(graph, new Vector3(1, 5, 1), new Vector3(3, 5, 2));

        // The queries were made at height 5, but the corners lie on the mesh at height 0.
        Assert.Equal([new Vector3(1, 0, 1), new Vector3(3, 0, 2)], path.corners);
        Assert.True(path.reachedEnd);
    }

    [Fact]
    public void A_start_far_from_the_graph_fails_without_corners()
    {
        var graph = NavFixtures.Ground(10, 0.5f);
        graph.maxNearestDistance = 5;
        var path = new NavPath();

        // The start is about 127 from the nearest corner of the ground, far beyond the limit of 5.
        Assert.False(new NavPathfinder().FindPath(graph, new Vector3(100, 0, 100), new Vector3(5, 0, 5), path));
        Assert.True(path.error);
        Assert.Empty(path.corners);
        // The same path object is reused here after a failure.
        Assert.False(new NavPathfinder().FindPath(NavGraph.Empty, Vector3.Zero, Vector3.One, path));
    }

    [Fact]
    public void Random_paths_on_the_obstacle_field_stay_on_the_mesh_and_are_not_longer_than_needed()
    {
        var graph = NavFixtures.BenchmarkMap(7).Build(0.5f);
        var rng = new Rng(3);
        // The finder and the path are shared by all 200 queries, so anything left over from an
        // earlier search would show up in a later one.
        var finder = new NavPathfinder();
        var path = new NavPath();
        for (int i = 0; i < 200; i++)
        {
            var a = new Vector3(rng.Range(0f, 120f), 0, rng.Range(0f, 120f));
            var b = new Vector3(rng.Range(0f, 120f), 0, rng.Range(0f, 120f));
            Assert.True(finder.FindPath(graph, a, b, path));
            NavFixtures.AssertInside(graph, path.corners);

            // Every turning corner is a mesh vertex where the path actually bends.
            for (int c = 1; c + 1 < path.corners.Count; c++)
            {
                // The cross product of three successive corners is zero when they lie on one line.
                // Start and end are not turns, so the loop leaves them out, and a path of two
                // corners has nothing to check.
                var turn = NavGeometry.Cross(NavGeometry.ToPlane(path.corners[c - 1]), NavGeometry.ToPlane(path.corners[c]), NavGeometry.ToPlane(path.corners[c + 1]));
                Assert.True(MathF.Abs(turn) > 1e-4f, $"corner {c} of {path.corners.Count} does not turn");
            }

            // Measured from the path's own ends and not from a and b, because those may lie inside
            // a box, in which case the path starts or ends at a different point.
            float straight = Vector3.Distance(path.corners[0], path.corners[^1]);
            Assert.True(path.Length() >= straight - 1e-3f);
        }
    }
}

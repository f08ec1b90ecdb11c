/*
 * Checks nearest-point queries and the triangulation of NavGraph. Most tests share one small graph
 * with a hole, whose answers can be worked out by hand; the larger obstacle field is checked
 * against a linear scan over its triangles. NavMeshBuilder makes the graphs, growing boxes by the
 * agent radius while the ground's outline stays in place.
 */
using System.Numerics;
using Crownhold.Engine.Navigation;

namespace Crownhold.Engine.Tests.Navigation;

public class NavGraphTests
{
    // A 10 x 10 square minus a grown box over [3.5, 6.5]^2, raised to height 2.
    private static readonly NavGraph Holed = BuildHoled();

    /// <summary>
    /// Box half size 1 plus radius 0.5 gives 1.5 around the centre 5, hence the hole from 3.5 to
    /// 6.5.
    /// </summary>
    private static NavGraph BuildHoled()
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkable(NavFixtures.Rect(0, 0, 10, 10), 2f);
        builder.AddBox(new Vector2(5, 5), new Vector2(1, 1));
        return builder.Build(0.5f);
    }

    [Theory]
    [InlineData(2f, 2f, 2f, 2f, 0f)] // inside
    [InlineData(10f, 4f, 10f, 4f, 0f)] // on the outer edge
    [InlineData(3.5f, 5f, 3.5f, 5f, 0f)] // on the hole's edge
    [InlineData(13f, 4f, 10f, 4f, 3f)] // outside the outline
    [InlineData(-3f, -4f, 0f, 0f, 5f)] // outside, nearest to a corner
    [InlineData(5.5f, 5f, 6.5f, 5f, 1f)] // inside the cut-out
    public void Nearest_gives_the_closest_point_of_the_mesh(float x, float z, float ex, float ez, float distance)
    {
        // The query height of 7 is far from the surface at 2, yet points over the mesh expect
        // distance 0: distance is measured in the ground plane only. From (5.5, 5) in the hole,
        // the edge at x = 6.5 is 1 away and the next nearest edges are 1.5 away.
        var hit = Holed.GetNearest(new Vector3(x, 7, z));

        Assert.True(hit.found);
        Assert.True(hit.isMeshTriangle);
        Assert.Equal(ex, hit.closestPoint.X, 3);
        Assert.Equal(ez, hit.closestPoint.Z, 3);
        Assert.Equal(2f, hit.closestPoint.Y, 3);
        Assert.Equal(distance, hit.distance, 3);
        Assert.True(Holed.Contains(hit.triangle, new Vector2(hit.closestPoint.X, hit.closestPoint.Z), 1e-3f));
    }

    [Fact]
    public void Nearest_finds_nothing_on_an_empty_graph_or_beyond_the_search_distance()
    {
        Assert.False(NavGraph.Empty.GetNearest(Vector3.Zero).found);
        // A builder without any input must also give a usable graph that finds nothing.
        Assert.False(new NavMeshBuilder().Build(0.5f).GetNearest(Vector3.Zero).found);

        var graph = NavFixtures.Ground(10, 0.5f);
        graph.maxNearestDistance = 4;
        // The ground ends at x = 10, so these points are 3.9 and 4.1 away, on either side of the
        // limit of 4.
        Assert.True(graph.GetNearest(new Vector3(13.9f, 0, 5)).found);
        Assert.False(graph.GetNearest(new Vector3(14.1f, 0, 5)).found);
    }

    [Fact]
    public void Nearest_matches_a_brute_force_search_on_the_obstacle_field()
    {
        var graph = NavFixtures.BenchmarkMap(11).Build(0.5f);
        var rng = new Crownhold.Engine.Core.Rng(5);
        for (int i = 0; i < 300; i++)
        {
            // The range reaches 20 past the 120 ground on all sides, so points off the outline are
            // tested as well as points in obstacles.
            var p = new Vector2(rng.Range(-20f, 140f), rng.Range(-20f, 140f));
            float best = float.PositiveInfinity;
            // Taking the minimum over all triangles is slow but does not depend on any search
            // structure in the graph.
            for (int t = 0; t < graph.TriangleCount; t++)
            {
                graph.GetTriangle(t, out var a, out var b, out var c);
                var q = NavGeometry.ClosestOnTriangle(p, NavGeometry.ToPlane(a), NavGeometry.ToPlane(b), NavGeometry.ToPlane(c));
                best = MathF.Min(best, Vector2.Distance(p, q));
            }

            Assert.Equal(best, graph.GetNearest(new Vector3(p.X, 0, p.Y)).distance, 3);
        }
    }

    [Fact]
    public void The_triangulated_area_equals_the_ground_minus_the_grown_obstacles()
    {
        float area = 0;
        for (int t = 0; t < Holed.TriangleCount; t++)
        {
            Assert.True(Holed.TriangleArea(t) > 0);
            area += Holed.TriangleArea(t);
        }

        // The ground is 10 x 10 and the grown hole 3 x 3. Overlapping triangles would raise the
        // sum and gaps would lower it.
        Assert.Equal(100f - 9f, area, 2);
        Assert.Equal(1, Holed.ComponentCount);
        // Four edges of the outline and four of the hole; the hole does not split the mesh, so
        // there is one component.
        Assert.Equal(8, Holed.BoundaryEdgeCount);
    }
}

using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;

namespace Crownhold.Engine.Tests.Navigation;

/// <summary>Small meshes and checks shared by the navigation tests.</summary>
internal static class NavFixtures
{
    public static Vector2[] Rect(float x0, float z0, float x1, float z1) =>
        [new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)];

    /// <summary>A square ground of the given size with boxes (centre, half size) cut out.</summary>
    public static NavGraph Ground(float size, float agentRadius, params (Vector2 center, Vector2 half)[] boxes)
    {
        var builder = new NavMeshBuilder();
        builder.AddWalkable(Rect(0, 0, size, size));
        foreach (var (center, half) in boxes)
        {
            builder.AddBox(center, half);
        }

        var graph = builder.Build(agentRadius);
        Assert.Equal(Clipper2Lib.TriangulateResult.success, builder.lastResult);
        return graph;
    }

    /// <summary>The 120 x 120 ground with 30 jittered 4 x 4 boxes on a 6 x 5 grid.</summary>
    public static NavMeshBuilder BenchmarkMap(int seed)
    {
        var rng = new Rng(seed);
        var builder = new NavMeshBuilder();
        builder.AddWalkable(Rect(0, 0, 120, 120));
        for (int gx = 0; gx < 6; gx++)
        {
            for (int gz = 0; gz < 5; gz++)
            {
                var c = new Vector2(10 + (gx * 20), 12 + (gz * 24)) + new Vector2(rng.Range(-5f, 5f), rng.Range(-5f, 5f));
                builder.AddBox(c, new Vector2(2, 2));
            }
        }

        return builder;
    }

    /// <summary>Fails unless every segment of the path runs over the mesh: no segment crosses a
    /// boundary edge and points sampled along it all lie on some triangle.</summary>
    public static void AssertInside(NavGraph graph, IReadOnlyList<Vector3> corners)
    {
        var edges = new List<(Vector3 a, Vector3 b)>();
        graph.GetBoundaryEdges(edges);
        for (int i = 1; i < corners.Count; i++)
        {
            var a = NavGeometry.ToPlane(corners[i - 1]);
            var b = NavGeometry.ToPlane(corners[i]);
            foreach (var (ea, eb) in edges)
            {
                Assert.False(
                    NavGeometry.SegmentsCross(a, b, NavGeometry.ToPlane(ea), NavGeometry.ToPlane(eb), 1e-4f),
                    $"segment {a}->{b} crosses the mesh boundary {ea}->{eb}");
            }

            for (int s = 0; s <= 20; s++)
            {
                var p = Vector2.Lerp(a, b, s / 20f);
                Assert.True(graph.FindTriangle(new Vector3(p.X, 0, p.Y), 1e-3f) >= 0, $"point {p} of segment {i} is off the mesh");
            }
        }
    }
}

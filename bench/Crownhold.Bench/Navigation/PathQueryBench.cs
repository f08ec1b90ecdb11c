/*
 * Times path queries and mesh builds on the same obstacle layout, without a scene or host. Setup
 * builds the graph and draws the query pairs from it; Query then runs through them with one finder
 * and one path object, while Rebuild refills the shared builder and leaves the graph field as it
 * was.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Navigation;

namespace Crownhold.Bench.Navigation;

/// <summary>Full path queries (two nearest-triangle lookups, A*, funnel) and full mesh rebuilds on
/// the obstacle field.</summary>
[MemoryDiagnoser]
public class PathQueryBench
{
    private const int Pairs = 1000;
    private readonly NavMeshBuilder builder = new();
    private readonly NavPathfinder finder = new();
    private readonly NavPath path = new();
    private List<Vector2> centers = [];
    private NavGraph graph = NavGraph.Empty;
    private (Vector3 start, Vector3 end)[] pairs = [];

    [GlobalSetup]
    public void Setup()
    {
        centers = ObstacleField.BoxCenters(42);
        ObstacleField.Fill(builder, centers);
        graph = builder.Build(ObstacleField.AgentRadius);
        pairs = ObstacleField.ReachablePairs(graph, Pairs, 7);
        Console.WriteLine($"// obstacle field: {graph.TriangleCount} triangles, {graph.VertexCount} vertices");
    }

    /// <summary>
    /// One call runs all 1000 pairs, and the reported figures are divided by that number to give
    /// the cost per query.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int Query()
    {
        int corners = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            finder.FindPath(graph, pairs[i].start, pairs[i].end, path);
            corners += path.corners.Count;
        }

        return corners;
    }

    [Benchmark]
    public NavGraph Rebuild()
    {
        ObstacleField.Fill(builder, centers);
        return builder.Build(ObstacleField.AgentRadius);
    }
}

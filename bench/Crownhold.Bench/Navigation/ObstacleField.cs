/*
 * Gives the navigation benchmarks a repeatable ground: box centres and point pairs come from
 * seeded generators, so the same seeds give the same layout and queries. Callers turn the centres
 * into a mesh, through Fill or as scene objects, and then draw pairs on the resulting graph.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;

namespace Crownhold.Bench.Navigation;

/// <summary>The 120 x 120 ground with 30 boxes of 4 x 4 on a 6 x 5 grid, jittered by up to 5.</summary>
internal static class ObstacleField
{
    public const float Size = 120f;
    public const float AgentRadius = 0.5f;

    public static List<Vector2> BoxCenters(int seed)
    {
        var rng = new Rng(seed);
        var centers = new List<Vector2>(30);
        for (int gx = 0; gx < 6; gx++)
        {
            for (int gz = 0; gz < 5; gz++)
            {
                // Columns are 20 apart and each centre shifts by at most 5, so neighbouring
                // columns stay at least 10 apart, leaving 6 between boxes 4 wide.
                centers.Add(new Vector2(10 + (gx * 20), 12 + (gz * 24)) + new Vector2(rng.Range(-5f, 5f), rng.Range(-5f, 5f)));
            }
        }

        return centers;
    }

    public static void Fill(NavMeshBuilder builder, List<Vector2> centers)
    {
        builder.Clear();
        builder.AddWalkable([new(0, 0), new(Size, 0), new(Size, Size), new(0, Size)]);
        foreach (var c in centers)
        {
            // These are half extents: 2 to each side makes the 4 x 4 box.
            builder.AddBox(c, new Vector2(2, 2));
        }
    }

    /// <summary>Random start and end pairs on the mesh that reach each other.</summary>
    public static (Vector3 start, Vector3 end)[] ReachablePairs(NavGraph graph, int count, int seed)
    {
        var rng = new Rng(seed);
        var pairs = new (Vector3, Vector3)[count];
        // The index advances when a pair is accepted and a rejected draw is repeated, so the graph
        // must have walkable area for the loop to end.
        for (int i = 0; i < count;)
        {
            var a = new Vector3(rng.Range(0f, Size), 0, rng.Range(0f, Size));
            var b = new Vector3(rng.Range(0f, Size), 0, rng.Range(0f, Size));
            int ta = graph.FindTriangle(a);
            int tb = graph.FindTriangle(b);
            if (ta >= 0 && tb >= 0 && graph.GetComponent(ta) == graph.GetComponent(tb))
            {
                pairs[i++] = (a, b);
            }
        }

        return pairs;
    }
}

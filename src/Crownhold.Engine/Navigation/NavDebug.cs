using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// What a debug overlay draws of navigation: the graphs' triangles (boundary edges brighter), the
/// most recent paths, and each avoidance agent's velocity. A renderer asks for the lines once per
/// frame while the overlay is on; nothing is recorded while it is off.
/// </summary>
public sealed class NavDebug
{
    private readonly List<Vector3>[] recent = new List<Vector3>[32];
    private int recentNext;
    private int recentCount;

    /// <summary>Records paths as they are computed; lines can be fetched either way.</summary>
    public bool enabled { get; set; }

    public Color meshColor { get; set; } = new(0.3f, 0.6f, 1f, 0.35f);

    public Color boundaryColor { get; set; } = new(1f, 0.3f, 0.2f, 1f);

    public Color pathColor { get; set; } = new(1f, 0.9f, 0.2f, 1f);

    public Color velocityColor { get; set; } = new(0.2f, 1f, 0.6f, 1f);

    internal EngineRuntime? runtime { get; set; }

    /// <summary>Adds the overlay's lines; lifted by <paramref name="lift"/> so they show above the ground.</summary>
    public void GetLines(List<NavDebugLine> lines, float lift = 0.05f)
    {
        var up = new Vector3(0, lift, 0);
        var service = runtime?.FindSystem<PathService>();
        if (service is not null)
        {
            for (int g = 0; g < service.GraphCount; g++)
            {
                var graph = service.GetGraph(g);
                for (int t = 0; t < graph.TriangleCount; t++)
                {
                    for (int e = 0; e < 3; e++)
                    {
                        int n = graph.GetNeighbour(t, e);
                        if (n >= 0 && n < t)
                        {
                            continue;
                        }

                        var a = graph.GetVertex(graph.GetCorner(t, e)) + up;
                        var b = graph.GetVertex(graph.GetCorner(t, (e + 1) % 3)) + up;
                        lines.Add(new NavDebugLine(a, b, n < 0 ? boundaryColor : meshColor));
                    }
                }
            }
        }

        for (int i = 0; i < recentCount; i++)
        {
            var corners = recent[i];
            for (int c = 1; c < corners.Count; c++)
            {
                lines.Add(new NavDebugLine(corners[c - 1] + up, corners[c] + up, pathColor));
            }
        }

        var avoidance = runtime?.FindSystem<AvoidanceSimulator>();
        if (avoidance is not null)
        {
            foreach (var agent in avoidance.Agents)
            {
                var p = agent.transform.position + up;
                lines.Add(new NavDebugLine(p, p + agent.velocity, velocityColor));
            }
        }
    }

    internal void Record(NavPath path)
    {
        var slot = recent[recentNext] ??= new List<Vector3>(16);
        slot.Clear();
        slot.AddRange(path.corners);
        recentNext = (recentNext + 1) % recent.Length;
        recentCount = Math.Min(recentCount + 1, recent.Length);
    }
}

using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// The scene's path-finding service: navigation graphs by index (0 for units, 1 for the king's
/// walkable area) built from <see cref="NavArea"/> outlines minus enabled <see cref="NavCut"/>s,
/// path queries, and nearest-node queries. A graph whose areas or cut-outs changed is rebuilt once,
/// before the next query that needs it. Queries are computed when they are started; their
/// callbacks run on the main thread when the frame reaches its path-callback phase.
/// </summary>
public sealed class PathService : IEngineSystem
{
    /// <summary>Graph indices run from 0 to this (one bit each in a graph mask).</summary>
    public const int MaxGraphIndex = 30;

    private readonly List<GraphSlot> slots = [];
    private readonly List<NavArea> areas = [];
    private readonly List<NavCut> cuts = [];
    private readonly NavPathfinder finder = new();
    private readonly NavMeshBuilder builder = new();
    private readonly List<Vector2> outline = [];
    private List<NavPath> pending = [];
    private List<NavPath> delivering = [];

    /// <summary>Recorded paths and mesh lines for a debug overlay.</summary>
    public NavDebug debug { get; } = new();

    /// <summary>The number of graph indices in use (the highest index with an area, plus one).</summary>
    public int GraphCount
    {
        get
        {
            EnsureSlots();
            return slots.Count;
        }
    }

    public void Attach(EngineRuntime runtime)
    {
        debug.runtime = runtime;

        // Moved cut-outs are noticed at the start of the frame, before anything queries.
        runtime.AddPhaseCallback(FramePhase.Avoidance, CheckMovedCuts, -100);
        runtime.AddPhaseCallback(FramePhase.PathCallbacks, DeliverCallbacks);
    }

    /// <summary>The current graph of that index, rebuilt first if it is out of date; an empty graph
    /// when the index has no walkable area.</summary>
    public NavGraph GetGraph(int graphIndex)
    {
        EnsureSlots();
        if (graphIndex < 0 || graphIndex >= slots.Count)
        {
            return NavGraph.Empty;
        }

        var slot = slots[graphIndex];
        if (slot.dirty)
        {
            Rebuild(graphIndex, slot);
        }

        return slot.graph;
    }

    /// <summary>How many times that graph has been built (for tests and stats).</summary>
    public int BuildCount(int graphIndex) => graphIndex >= 0 && graphIndex < slots.Count ? slots[graphIndex].builds : 0;

    /// <summary>The node of the graph nearest to the point: whether it is a mesh triangle and the
    /// closest point on it; none when the graph is empty or nothing is near.</summary>
    public NavNearest GetNearest(Vector3 point, int graphIndex = 0) => GetGraph(graphIndex).GetNearest(point);

    /// <summary>Starts a query into a new path object.</summary>
    public NavPath StartPath(Vector3 start, Vector3 end, Action<NavPath>? callback, int graphIndex = 0)
    {
        var path = new NavPath();
        StartPath(path, start, end, callback, graphIndex);
        return path;
    }

    /// <summary>Starts a query into the given path object (reused by the caller). A query still
    /// pending in that object is replaced.</summary>
    public void StartPath(NavPath path, Vector3 start, Vector3 end, Action<NavPath>? callback, int graphIndex = 0)
    {
        path.requestedStart = start;
        path.requestedEnd = end;
        path.graphIndex = graphIndex;
        path.callback = callback;
        finder.FindPath(GetGraph(graphIndex), start, end, path);
        path.state = NavPathState.Pending;
        if (!path.queued)
        {
            path.queued = true;
            pending.Add(path);
        }

        if (debug.enabled)
        {
            debug.Record(path);
        }
    }

    /// <summary>Drops a pending query: its callback will not run.</summary>
    public void Cancel(NavPath path)
    {
        if (path.state == NavPathState.Pending)
        {
            path.state = NavPathState.Cancelled;
        }
    }

    /// <summary>Marks a graph for rebuilding before its next query.</summary>
    public void MarkDirty(int graphIndex)
    {
        if (graphIndex >= 0 && graphIndex < slots.Count)
        {
            slots[graphIndex].dirty = true;
        }
    }

    internal void AddArea(NavArea area)
    {
        if (!areas.Contains(area))
        {
            areas.Add(area);
        }

        area.builtVersion = area.transform.version;
        MarkAllDirty();
    }

    internal void RemoveArea(NavArea area)
    {
        if (areas.Remove(area))
        {
            MarkAllDirty();
        }
    }

    internal void AddCut(NavCut cut)
    {
        if (!cuts.Contains(cut))
        {
            cuts.Add(cut);
        }

        cut.builtVersion = cut.transform.version;
        MarkAllDirty();
    }

    internal void RemoveCut(NavCut cut)
    {
        if (cuts.Remove(cut))
        {
            MarkAllDirty();
        }
    }

    // Settings are read at build time (they may be set after the component is enabled), so any
    // change rebuilds every graph; each rebuild happens lazily and costs a few milliseconds at most.
    private void MarkAllDirty()
    {
        foreach (var slot in slots)
        {
            slot.dirty = true;
        }
    }

    private void EnsureSlots()
    {
        foreach (var area in areas)
        {
            if (area.graphIndex < 0 || area.graphIndex > MaxGraphIndex)
            {
                continue;
            }

            while (slots.Count <= area.graphIndex)
            {
                slots.Add(new GraphSlot());
            }
        }
    }

    private void Rebuild(int graphIndex, GraphSlot slot)
    {
        slot.dirty = false;
        slot.builds++;
        builder.Clear();
        float radius = 0f;
        float nearest = 0f;
        foreach (var area in areas)
        {
            if (area.graphIndex != graphIndex)
            {
                continue;
            }

            outline.Clear();
            area.GetOutline(outline);
            builder.AddWalkable(outline, area.transform.position.Y);
            radius = MathF.Max(radius, area.agentRadius);
            nearest = MathF.Max(nearest, area.maxNearestDistance);
        }

        foreach (var cut in cuts)
        {
            if ((cut.graphMask & (1 << graphIndex)) != 0)
            {
                cut.builtVersion = cut.transform.version;
                cut.AddTo(builder);
            }
        }

        slot.graph = builder.Build(radius);
        slot.graph.maxNearestDistance = nearest;
        if (builder.WalkableCount > 0 && builder.lastResult != Clipper2Lib.TriangulateResult.success)
        {
            Log.Error($"Navigation graph {graphIndex} has no walkable ground ({builder.lastResult}): check its areas and cut-outs.");
        }
    }

    private void CheckMovedCuts()
    {
        foreach (var cut in cuts)
        {
            if (cut.builtVersion != cut.transform.version)
            {
                cut.builtVersion = cut.transform.version;
                MarkAllDirty();
            }
        }

        foreach (var area in areas)
        {
            if (area.builtVersion != area.transform.version)
            {
                area.builtVersion = area.transform.version;
                MarkAllDirty();
            }
        }
    }

    private void DeliverCallbacks()
    {
        // Callbacks may start new queries; those are delivered next frame.
        (pending, delivering) = (delivering, pending);
        foreach (var path in delivering)
        {
            path.queued = false;
            if (path.state != NavPathState.Pending)
            {
                continue;
            }

            path.state = NavPathState.Complete;
            try
            {
                path.callback?.Invoke(path);
            }
            catch (Exception e)
            {
                Log.Error($"A path callback failed: {e}");
            }
        }

        delivering.Clear();
    }

    private sealed class GraphSlot
    {
        public NavGraph graph = NavGraph.Empty;
        public bool dirty = true;
        public int builds;
    }
}

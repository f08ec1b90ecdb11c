using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>The path-query component of a unit. A new query replaces one still pending. Two path
/// objects are reused in turn, so a delivered path stays unchanged until the next one is delivered
/// and a further query starts.</summary>
[ContentType]
public sealed class PathSeeker : Component
{
    /// <summary>The graphs the unit may walk, one bit per graph index; with several, the query runs
    /// on the one whose mesh lies nearest to the start.</summary>
    public int graphMask = 1;

    private readonly NavPath[] buffers = [new(), new()];
    private int next;
    private NavPath? pending;
    private PathService? service;

    /// <summary>The query whose callback has not run yet, if any.</summary>
    public NavPath? PendingPath => pending is { state: NavPathState.Pending } ? pending : null;

    public bool IsDone() => PendingPath is null;

    /// <summary>Starts a query from start to end; the callback runs at the frame's path-callback phase.</summary>
    public NavPath StartPath(Vector3 start, Vector3 end, Action<NavPath> callback)
    {
        service ??= (EngineRuntime.Current ?? throw new InvalidOperationException("Path queries need a running engine.")).GetSystem<PathService>();
        NavPath path;
        if (pending is { state: NavPathState.Pending })
        {
            service.Cancel(pending);
            path = pending;
        }
        else
        {
            path = buffers[next];
            next ^= 1;
        }

        pending = path;
        service.StartPath(path, start, end, callback, PickGraph(start));
        return path;
    }

    /// <summary>Drops the pending query, if any.</summary>
    public void CancelCurrentPathRequest()
    {
        if (pending is not null)
        {
            service?.Cancel(pending);
        }
    }

    protected override void OnDisable() => CancelCurrentPathRequest();

    private int PickGraph(Vector3 start)
    {
        var s = service!;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        int found = 0;
        for (int i = 0; i < s.GraphCount && i < 31; i++)
        {
            if ((graphMask & (1 << i)) == 0)
            {
                continue;
            }

            if (found++ == 0)
            {
                best = i;
            }

            if ((graphMask & ~((1 << (i + 1)) - 1)) == 0 && found == 1)
            {
                // The only graph in the mask: no need to compare.
                return i;
            }

            var hit = s.GetNearest(start, i);
            if (hit.found && hit.distance < bestDistance)
            {
                bestDistance = hit.distance;
                best = i;
            }
        }

        return best;
    }
}

using System.Numerics;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// The result of a path query: the corner points from the start (on the mesh) to the end or to the
/// reachable point nearest to it. Path objects are reused by their owner; keep the corners, not the
/// object, if they must outlive the owner's next-but-one query.
/// </summary>
public sealed class NavPath
{
    public List<Vector3> corners { get; } = new(16);

    public NavPathState state { get; internal set; }

    /// <summary>No corners: the start lies too far from the graph, or the graph is empty.</summary>
    public bool error { get; internal set; }

    /// <summary>The last corner is the requested end (false when the end was unreachable).</summary>
    public bool reachedEnd { get; internal set; }

    public int graphIndex { get; internal set; }

    public Vector3 requestedStart { get; internal set; }

    public Vector3 requestedEnd { get; internal set; }

    internal Action<NavPath>? callback { get; set; }

    internal bool queued { get; set; }

    /// <summary>The summed length of the corner segments.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return sum;
    }
}

using System.Numerics;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// Path search on a <see cref="NavGraph"/>: A* over triangles (a triangle is entered at the midpoint
/// of the edge it was reached through; the straight distance to the end is the heuristic, which is
/// consistent with those costs), then the funnel algorithm pulls the corridor tight into corner
/// points. Buffers are kept between queries, so a query allocates nothing once they have grown.
/// One pathfinder serves one thread.
/// </summary>
public sealed class NavPathfinder
{
    private float[] cost = [];
    private int[] parent = [];
    private int[] seenStamp = [];
    private int[] closedStamp = [];
    private Vector2[] entry = [];
    private (float f, int triangle)[] heap = new (float, int)[64];
    private int heapCount;
    private int stamp;
    private int[] corridor = new int[64];
    private Vector3[] portalLeft = new Vector3[64];
    private Vector3[] portalRight = new Vector3[64];

    /// <summary>Triangles taken off the open list by the last search.</summary>
    public int lastExpanded { get; private set; }

    /// <summary>Fills <paramref name="path"/> with the corners from start to end. An end that cannot
    /// be reached is replaced by the reachable point nearest to it. False when the start has no
    /// triangle within the graph's search distance.</summary>
    public bool FindPath(NavGraph graph, Vector3 start, Vector3 end, NavPath path)
    {
        path.corners.Clear();
        path.reachedEnd = false;
        path.error = true;
        lastExpanded = 0;
        var from = graph.GetNearest(start);
        if (!from.found)
        {
            return false;
        }

        // The nearest point of the start's own component is the nearest reachable point.
        var to = graph.GetNearest(end, graph.GetComponent(from.triangle), float.PositiveInfinity);
        path.error = false;
        path.reachedEnd = to.distance <= 1e-3f;
        if (from.triangle == to.triangle)
        {
            path.corners.Add(from.closestPoint);
            path.corners.Add(to.closestPoint);
            return true;
        }

        Grow(graph.TriangleCount);
        if (!Search(graph, from, to))
        {
            // Same component, so this cannot happen on a well-formed graph; go straight instead.
            path.corners.Add(from.closestPoint);
            path.corners.Add(to.closestPoint);
            return true;
        }

        int count = BuildCorridor(from.triangle, to.triangle);
        Funnel(graph, count, from.closestPoint, to.closestPoint, path.corners);
        return true;
    }

    private static float Area2(Vector3 a, Vector3 b, Vector3 c) =>
        ((c.X - a.X) * (b.Z - a.Z)) - ((b.X - a.X) * (c.Z - a.Z));

    private static bool Same(Vector3 a, Vector3 b) =>
        ((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)) < 1e-10f;

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !Same(corners[^1], p))
        {
            corners.Add(p);
        }
    }

    private void Grow(int triangles)
    {
        if (cost.Length >= triangles)
        {
            return;
        }

        int n = Math.Max(triangles, cost.Length * 2);
        cost = new float[n];
        parent = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        entry = new Vector2[n];
        stamp = 0;
    }

    private bool Search(NavGraph graph, NavNearest from, NavNearest to)
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }

        var goal = NavGeometry.ToPlane(to.closestPoint);
        int startTri = from.triangle;
        cost[startTri] = 0f;
        parent[startTri] = -1;
        entry[startTri] = NavGeometry.ToPlane(from.closestPoint);
        seenStamp[startTri] = stamp;
        heapCount = 0;
        Push(Vector2.Distance(entry[startTri], goal), startTri);
        while (heapCount > 0)
        {
            var (f, t) = Pop();
            if (closedStamp[t] == stamp)
            {
                continue;
            }

            closedStamp[t] = stamp;
            lastExpanded++;
            if (t == to.triangle)
            {
                return true;
            }

            for (int e = 0; e < 3; e++)
            {
                int n = graph.GetNeighbour(t, e);
                if (n < 0 || closedStamp[n] == stamp)
                {
                    continue;
                }

                var a = NavGeometry.ToPlane(graph.GetVertex(graph.GetCorner(t, e)));
                var b = NavGeometry.ToPlane(graph.GetVertex(graph.GetCorner(t, (e + 1) % 3)));
                var mid = (a + b) * 0.5f;
                float g = cost[t] + Vector2.Distance(entry[t], mid);
                if (seenStamp[n] == stamp && g >= cost[n])
                {
                    continue;
                }

                seenStamp[n] = stamp;
                cost[n] = g;
                parent[n] = t;
                entry[n] = mid;
                Push(g + Vector2.Distance(mid, goal), n);
            }
        }

        return false;
    }

    private int BuildCorridor(int startTri, int endTri)
    {
        int count = 0;
        for (int t = endTri; t >= 0; t = parent[t])
        {
            if (count == corridor.Length)
            {
                Array.Resize(ref corridor, corridor.Length * 2);
            }

            corridor[count++] = t;
            if (t == startTri)
            {
                break;
            }
        }

        Array.Reverse(corridor, 0, count);
        return count;
    }

    private void Funnel(NavGraph graph, int count, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        // Portals: the start point, the shared edge of each step (left and right as seen walking
        // the corridor), the end point.
        int portals = count + 1;
        if (portalLeft.Length < portals)
        {
            portalLeft = new Vector3[portals * 2];
            portalRight = new Vector3[portals * 2];
        }

        portalLeft[0] = start;
        portalRight[0] = start;
        for (int i = 0; i + 1 < count; i++)
        {
            int t = corridor[i];
            int next = corridor[i + 1];
            int edge = 0;
            while (edge < 2 && graph.GetNeighbour(t, edge) != next)
            {
                edge++;
            }

            portalRight[i + 1] = graph.GetVertex(graph.GetCorner(t, edge));
            portalLeft[i + 1] = graph.GetVertex(graph.GetCorner(t, (edge + 1) % 3));
        }

        portalLeft[portals - 1] = end;
        portalRight[portals - 1] = end;

        var apex = start;
        var left = portalLeft[0];
        var right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        AddCorner(corners, start);
        for (int i = 1; i < portals; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];

            // Tighten the right side; if it crosses the left, the left corner becomes the apex.
            if (Area2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Area2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    left = apex;
                    right = apex;
                    leftIndex = apexIndex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // The same for the left side.
            if (Area2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    right = apex;
                    leftIndex = apexIndex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, end);
        if (corners.Count == 1)
        {
            corners.Add(end);
        }
    }

    private void Push(float f, int triangle)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }

        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].f <= f)
            {
                break;
            }

            heap[i] = heap[up];
            i = up;
        }

        heap[i] = (f, triangle);
    }

    private (float f, int triangle) Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && heap[child + 1].f < heap[child].f)
            {
                child++;
            }

            if (heap[child].f >= last.f)
            {
                break;
            }

            heap[i] = heap[child];
            i = child;
        }

        if (heapCount > 0)
        {
            heap[i] = last;
        }

        return top;
    }
}

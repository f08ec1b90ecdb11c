/*
 * Turns loose triangles into a linked walkable mesh and answers which triangle lies under or
 * nearest to a ground point. FromTriangles drops degenerate input, fixes the winding and links
 * shared edges, then the private constructor labels components and sorts the triangles into a
 * grid. FindTriangle reads one grid cell, while GetNearest walks outwards ring by ring from the
 * query's cell. The mesh and grid stay fixed after construction, but GetNearest writes the visit
 * marks, so two nearest queries must not overlap in time on the same graph. Distances and
 * containment are measured in the ground plane; height is only interpolated for the returned
 * point.
 */
using System.Numerics;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// A triangle mesh of walkable ground: counter-clockwise triangles (seen from above), their
/// neighbours across each edge, connected components, and a uniform grid for nearest queries.
/// Edge k of a triangle runs from its corner k to corner k + 1. Vertices keep the ground height.
/// </summary>
public sealed class NavGraph
{
    private readonly Vector3[] vertices;
    /// <summary>
    /// Three vertex indices per triangle: corner k of triangle t is at 3t + k.
    /// </summary>
    private readonly int[] corners;
    /// <summary>
    /// Parallel to corners: entry 3t + k is the triangle across edge k of triangle t, or -1.
    /// </summary>
    private readonly int[] neighbours;
    private readonly int[] components;
    private readonly float gridOriginX;
    private readonly float gridOriginZ;
    private readonly float cellSize;
    private readonly int columns;
    private readonly int rows;
    /// <summary>
    /// Holds one entry more than there are cells: cell c owns the slots of cellTriangles from
    /// cellStart[c] up to, but not including, cellStart[c + 1].
    /// </summary>
    private readonly int[] cellStart;
    private readonly int[] cellTriangles;
    /// <summary>
    /// A triangle was already tested in the current nearest query when its entry equals stamp, so
    /// nothing needs clearing between queries.
    /// </summary>
    private readonly int[] visitStamp;
    private int stamp;

    /// <summary>
    /// Keeps the arrays without copying and expects them cleaned and linked, as FromTriangles
    /// leaves them. The order of steps matters: labelling reads the neighbours, and filling the
    /// grid reads the origin, cell size, column and row counts and cellStart.
    /// </summary>
    private NavGraph(Vector3[] vertices, int[] corners, int[] neighbours)
    {
        this.vertices = vertices;
        this.corners = corners;
        this.neighbours = neighbours;
        TriangleCount = corners.Length / 3;
        components = new int[TriangleCount];
        visitStamp = new int[TriangleCount];
        ComponentCount = LabelComponents();

        var (minX, minZ, maxX, maxZ) = Bounds();
        gridOriginX = minX;
        gridOriginZ = minZ;
        float width = MathF.Max(maxX - minX, 1e-3f);
        float depth = MathF.Max(maxZ - minZ, 1e-3f);
        // Aims at cells a little larger than the average area per triangle: 400 triangles on 100 x
        // 100 units give sqrt(25) * 1.5 = 7.5, hence 14 x 14 cells. The lower limit of 0.25 stops
        // dense meshes from making tiny cells.
        cellSize = MathF.Max(MathF.Sqrt(width * depth / Math.Max(TriangleCount, 1)) * 1.5f, 0.25f);
        columns = Math.Clamp((int)MathF.Ceiling(width / cellSize), 1, 1024);
        rows = Math.Clamp((int)MathF.Ceiling(depth / cellSize), 1, 1024);
        cellStart = new int[(columns * rows) + 1];
        cellTriangles = FillGrid();
        BoundaryEdgeCount = CountBoundary();
    }

    /// <summary>A graph without triangles: every query on it finds nothing.</summary>
    public static NavGraph Empty { get; } = new([], [], []);

    public int TriangleCount { get; }

    /// <summary>
    /// Includes points that no kept triangle uses, because dropping a triangle leaves its points in
    /// place.
    /// </summary>
    public int VertexCount => vertices.Length;

    public bool IsEmpty => TriangleCount == 0;

    /// <summary>Groups of triangles that reach each other across shared edges.</summary>
    public int ComponentCount { get; }

    public int BoundaryEdgeCount { get; }

    /// <summary>How far from the mesh a nearest query still finds a triangle.</summary>
    public float maxNearestDistance { get; set; } = 100f;

    /// <summary>Builds a graph from a triangle soup: shared corners are given as equal indices.
    /// Triangles are turned counter-clockwise; degenerate ones are dropped.</summary>
    public static NavGraph FromTriangles(IReadOnlyList<Vector3> points, IReadOnlyList<int> triangleCorners)
    {
        var verts = new Vector3[points.Count];
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] = points[i];
        }

        var kept = new List<int>(triangleCorners.Count);
        // One or two leftover indices at the end are ignored.
        for (int i = 0; i + 2 < triangleCorners.Count; i += 3)
        {
            int a = triangleCorners[i];
            int b = triangleCorners[i + 1];
            int c = triangleCorners[i + 2];
            float area = NavGeometry.Cross(NavGeometry.ToPlane(verts[a]), NavGeometry.ToPlane(verts[b]), NavGeometry.ToPlane(verts[c]));
            // The value compared is twice the area as seen from above, so a vertical triangle is
            // dropped as well.
            if (MathF.Abs(area) < 1e-7f || a == b || b == c || a == c)
            {
                continue;
            }

            // Swapping two corners flips the sign. For (0,0), (0,1), (1,0) the cross product is
            // -1, and 1 after the swap. InTriangle and the left-hand rule of the boundary edges
            // rely on this winding.
            if (area < 0f)
            {
                (b, c) = (c, b);
            }

            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }

        var tri = kept.ToArray();
        var nb = new int[tri.Length];
        Array.Fill(nb, -1);
        var open = new Dictionary<long, int>(tri.Length);
        for (int i = 0; i < tri.Length; i++)
        {
            int t = i / 3;
            int a = tri[i];
            // The next corner wraps within the triangle: for i = 5, t is 1 and (5 + 1) % 3 is 0,
            // so the edge ends at tri[3].
            int b = tri[(t * 3) + ((i + 1) % 3)];
            // The smaller index goes in the high half, so both directions of an edge share one
            // key: 7 to 3 and 3 to 7 each give (3, 7).
            long key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            // The first triangle on an edge parks its slot here; the second takes it out and links
            // both ways. Slots still parked at the end keep -1 and form the boundary.
            if (open.Remove(key, out int other))
            {
                nb[i] = other / 3;
                nb[other] = t;
            }
            else
            {
                // A third triangle on an edge (never made by the builder) stays unlinked.
                open[key] = i;
            }
        }

        return new NavGraph(verts, tri, nb);
    }

    public Vector3 GetVertex(int index) => vertices[index];

    /// <summary>The vertex index of corner k (0..2) of a triangle.</summary>
    public int GetCorner(int triangle, int k) => corners[(triangle * 3) + k];

    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i = triangle * 3;
        a = vertices[corners[i]];
        b = vertices[corners[i + 1]];
        c = vertices[corners[i + 2]];
    }

    /// <summary>The triangle across edge k of a triangle, or -1 on the mesh's boundary.</summary>
    public int GetNeighbour(int triangle, int edge) => neighbours[(triangle * 3) + edge];

    /// <summary>
    /// Two triangles have equal ids exactly when a chain of shared edges joins them, which lets a
    /// path search restrict its end to what the start can reach.
    /// </summary>
    public int GetComponent(int triangle) => components[triangle];

    /// <summary>
    /// Area of the ground-plane projection, so a slope counts for less than its true surface. The
    /// winding keeps it positive.
    /// </summary>
    public float TriangleArea(int triangle)
    {
        GetTriangle(triangle, out var a, out var b, out var c);
        return 0.5f * NavGeometry.Cross(NavGeometry.ToPlane(a), NavGeometry.ToPlane(b), NavGeometry.ToPlane(c));
    }

    /// <summary>Fills the edges with no neighbour, each with the walkable side on its left.</summary>
    public void GetBoundaryEdges(List<(Vector3 a, Vector3 b)> edges)
    {
        for (int i = 0; i < neighbours.Length; i++)
        {
            if (neighbours[i] < 0)
            {
                int t = i / 3;
                // Edges are appended; whatever the list already holds stays.
                edges.Add((vertices[corners[i]], vertices[corners[(t * 3) + ((i + 1) % 3)]]));
            }
        }
    }

    /// <summary>The triangle containing the point (seen from above), or -1.</summary>
    public int FindTriangle(Vector3 point, float epsilon = 1e-4f)
    {
        if (IsEmpty)
        {
            return -1;
        }

        var p = NavGeometry.ToPlane(point);
        // Floor rather than a plain cast: -0.2 must become -1 and be rejected, where a cast would
        // round it to cell 0.
        int cx = (int)MathF.Floor((p.X - gridOriginX) / cellSize);
        int cz = (int)MathF.Floor((p.Y - gridOriginZ) / cellSize);
        if (cx < 0 || cz < 0 || cx >= columns || cz >= rows)
        {
            return -1;
        }

        int cell = (cz * columns) + cx;
        for (int i = cellStart[cell]; i < cellStart[cell + 1]; i++)
        {
            int t = cellTriangles[i];
            // The tolerance is compared with cross products (twice an area), so it is not a
            // distance. Cells list triangles in ascending order, so on a shared edge the lower
            // index wins.
            if (Contains(t, p, epsilon))
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>The triangle nearest to the point and the point of it closest to the query point;
    /// none when the graph is empty or the mesh lies farther than <see cref="maxNearestDistance"/>.</summary>
    public NavNearest GetNearest(Vector3 point) => GetNearest(point, -1, maxNearestDistance);

    /// <summary>As <see cref="GetNearest(Vector3)"/>, limited to one component (or any when -1).</summary>
    public NavNearest GetNearest(Vector3 point, int component, float maxDistance)
    {
        if (IsEmpty)
        {
            return NavNearest.None;
        }

        var p = NavGeometry.ToPlane(point);
        // The query is pulled onto the grid rectangle, and the search starts at the cell found
        // there. The gap between the two points gives an early rejection: for a grid ending at
        // (10, 10), the point (13, 14) is 5 away.
        float qx = Math.Clamp(p.X, gridOriginX, gridOriginX + (columns * cellSize));
        float qz = Math.Clamp(p.Y, gridOriginZ, gridOriginZ + (rows * cellSize));
        int cx = Math.Clamp((int)((qx - gridOriginX) / cellSize), 0, columns - 1);
        int cz = Math.Clamp((int)((qz - gridOriginZ) / cellSize), 0, rows - 1);
        float outside = MathF.Sqrt(((p.X - qx) * (p.X - qx)) + ((p.Y - qz) * (p.Y - qz)));
        if (outside > maxDistance)
        {
            return NavNearest.None;
        }

        NextStamp();
        int best = -1;
        float bestSq = float.PositiveInfinity;
        Vector2 bestPoint = default;
        int maxRing = Math.Max(columns, rows);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Everything in this ring or beyond is at least (ring - 1) cells away.
            float inside = MathF.Max(ring - 1, 0) * cellSize;
            // The pulled-in point is the rectangle's nearest one, so the squares of both distances
            // can be added as a lower bound. With outside = 3, ring = 3 and cells of 2, the bound
            // is 9 + 16 = 25, and the search stops once the best hit is closer than 5.
            float boundSq = (outside * outside) + (inside * inside);
            if (boundSq > bestSq || boundSq > maxDistance * maxDistance)
            {
                break;
            }

            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= rows)
                {
                    continue;
                }

                bool edgeRow = z == cz - ring || z == cz + ring;
                // Only the ring's outline is visited, since its inside belongs to earlier rings.
                // For ring 2, the top and bottom rows take five cells each and the three rows
                // between take only their two ends, 16 in total.
                int step = edgeRow ? 1 : Math.Max(2 * ring, 1);
                for (int x = cx - ring; x <= cx + ring; x += step)
                {
                    if (x < 0 || x >= columns)
                    {
                        continue;
                    }

                    int cell = (z * columns) + x;
                    for (int i = cellStart[cell]; i < cellStart[cell + 1]; i++)
                    {
                        int t = cellTriangles[i];
                        // A large triangle is listed in several cells; the mark makes sure it is
                        // measured once per query.
                        if (visitStamp[t] == stamp || (component >= 0 && components[t] != component))
                        {
                            continue;
                        }

                        visitStamp[t] = stamp;
                        int k = t * 3;
                        var q = NavGeometry.ClosestOnTriangle(
                            p,
                            NavGeometry.ToPlane(vertices[corners[k]]),
                            NavGeometry.ToPlane(vertices[corners[k + 1]]),
                            NavGeometry.ToPlane(vertices[corners[k + 2]]));
                        float d = Vector2.DistanceSquared(p, q);
                        if (d < bestSq)
                        {
                            bestSq = d;
                            best = t;
                            bestPoint = q;
                        }
                    }
                }
            }
        }

        // Nothing is found when no triangle carries the requested component. The distance is
        // checked again because a ring within the limit can hold triangles beyond it.
        if (best < 0 || bestSq > maxDistance * maxDistance)
        {
            return NavNearest.None;
        }

        // The distance ignores height: a point straight above the mesh has distance 0.
        return new NavNearest(best, true, PointOn(best, bestPoint), MathF.Sqrt(bestSq));
    }

    /// <summary>The 3D point on the triangle's plane above the plane point p.</summary>
    public Vector3 PointOn(int triangle, Vector2 p)
    {
        GetTriangle(triangle, out var a, out var b, out var c);
        // The plane's second coordinate is world z, so p.Y goes into Z while the height fills Y.
        return new Vector3(p.X, NavGeometry.HeightOnTriangle(p, a, b, c), p.Y);
    }

    internal bool Contains(int triangle, Vector2 p, float epsilon)
    {
        int k = triangle * 3;
        return NavGeometry.InTriangle(
            p,
            NavGeometry.ToPlane(vertices[corners[k]]),
            NavGeometry.ToPlane(vertices[corners[k + 1]]),
            NavGeometry.ToPlane(vertices[corners[k + 2]]),
            epsilon);
    }

    /// <summary>
    /// Must run before each search. Fresh marks are 0 and the stamp is raised before use, so an
    /// untouched triangle never looks visited; before the counter can overflow, the marks are wiped
    /// and counting restarts at 1.
    /// </summary>
    private void NextStamp()
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            stamp = 1;
        }
    }

    /// <summary>
    /// Flood fill across shared edges with an explicit stack, so large meshes cannot exhaust the
    /// call stack. Ids run from 0 in order of each group's lowest triangle: if 0 and 1 are linked
    /// and 2 stands alone, the labels are 0, 0, 1 and the count is 2.
    /// </summary>
    private int LabelComponents()
    {
        Array.Fill(components, -1);
        var stack = new Stack<int>();
        int count = 0;
        for (int seed = 0; seed < TriangleCount; seed++)
        {
            if (components[seed] >= 0)
            {
                continue;
            }

            components[seed] = count;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int t = stack.Pop();
                for (int e = 0; e < 3; e++)
                {
                    int n = neighbours[(t * 3) + e];
                    if (n >= 0 && components[n] < 0)
                    {
                        // Labelled when pushed, not when popped, so no triangle enters the stack
                        // twice.
                        components[n] = count;
                        stack.Push(n);
                    }
                }
            }

            count++;
        }

        return count;
    }

    private (float minX, float minZ, float maxX, float maxZ) Bounds()
    {
        // Without triangles the loop would leave the extremes inverted; a unit square gives the
        // empty graph a valid one-cell grid.
        if (corners.Length == 0)
        {
            return (0, 0, 1, 1);
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        // Walks the corners rather than the vertices, so unused points do not stretch the grid.
        foreach (int v in corners)
        {
            var p = vertices[v];
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }

        return (minX, minZ, maxX, maxZ);
    }

    /// <summary>
    /// Inclusive cell range of the triangle's bounding box. Clamping puts a box that ends on the
    /// grid's far edge into the last cell. Both passes of FillGrid depend on getting the same range
    /// here.
    /// </summary>
    private void CellRange(int triangle, out int x0, out int z0, out int x1, out int z1)
    {
        GetTriangle(triangle, out var a, out var b, out var c);
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
        float maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
        float maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        x0 = Math.Clamp((int)MathF.Floor((minX - gridOriginX) / cellSize), 0, columns - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - gridOriginX) / cellSize), 0, columns - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - gridOriginZ) / cellSize), 0, rows - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - gridOriginZ) / cellSize), 0, rows - 1);
    }

    private int[] FillGrid()
    {
        // Counting sort of triangles into every cell their bounding box touches.
        var counts = cellStart;
        for (int t = 0; t < TriangleCount; t++)
        {
            CellRange(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // Counted one slot late so that the running sum turns counts into starts:
                    // cells holding 2, 0 and 1 triangles give 0, 2, 0, 1 and then 0, 2, 2, 3.
                    counts[(z * columns) + x + 1]++;
                }
            }
        }

        for (int i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }

        var list = new int[counts[^1]];
        // A separate set of write positions, because they advance during filling while cellStart
        // must keep the starts.
        var fill = new int[counts.Length];
        Array.Copy(counts, fill, counts.Length);
        for (int t = 0; t < TriangleCount; t++)
        {
            CellRange(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    list[fill[(z * columns) + x]++] = t;
                }
            }
        }

        return list;
    }

    private int CountBoundary()
    {
        int n = 0;
        foreach (int nb in neighbours)
        {
            if (nb < 0)
            {
                n++;
            }
        }

        return n;
    }
}

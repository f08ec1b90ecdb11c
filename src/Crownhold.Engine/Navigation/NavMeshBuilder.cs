using System.Numerics;
using Clipper2Lib;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavGraph"/> from walkable outlines minus obstacle shapes. Obstacles are
/// inflated by the agent radius with mitred corners, so the mesh holds every point where an agent's
/// centre may stand; a gap must be wider than the agent for the mesh to pass through it. Outlines
/// are merged, obstacles merged and subtracted, and only then is the result triangulated
/// (constrained Delaunay), since overlapping input cannot be triangulated.
/// </summary>
public sealed class NavMeshBuilder
{
    private const int DecimalPlaces = 3;
    private const int CircleSegments = 12;

    private readonly PathsD walkable = [];
    private readonly List<float> walkableHeights = [];
    private readonly List<Vector2[]> walkableOutlines = [];
    private readonly PathsD obstacles = [];

    /// <summary>The triangulation outcome of the last build.</summary>
    public TriangulateResult lastResult { get; private set; } = TriangulateResult.noPolygons;

    public int WalkableCount => walkable.Count;

    public int ObstacleCount => obstacles.Count;

    public void Clear()
    {
        walkable.Clear();
        walkableHeights.Clear();
        walkableOutlines.Clear();
        obstacles.Clear();
    }

    /// <summary>Adds a walkable outline in the ground plane (x, z), at the given ground height.</summary>
    public void AddWalkable(IReadOnlyList<Vector2> outline, float height = 0f)
    {
        if (outline.Count < 3)
        {
            return;
        }

        walkable.Add(ToPath(outline));
        walkableHeights.Add(height);
        walkableOutlines.Add([.. outline]);
    }

    /// <summary>Adds an obstacle polygon in the ground plane; any winding.</summary>
    public void AddObstacle(IReadOnlyList<Vector2> polygon)
    {
        if (polygon.Count >= 3)
        {
            obstacles.Add(ToPath(polygon));
        }
    }

    /// <summary>Adds a box obstacle: centre, half extents along its own axes, turned by yaw degrees
    /// about the up axis.</summary>
    public void AddBox(Vector2 center, Vector2 halfSize, float yawDegrees = 0f)
    {
        float rad = yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad);
        float sin = MathF.Sin(rad);

        // A yaw turns +x towards -z in the left-handed world (x right, z forward).
        var ax = new Vector2(cos, -sin) * halfSize.X;
        var az = new Vector2(sin, cos) * halfSize.Y;
        var path = new PathD(4)
        {
            Point(center - ax - az),
            Point(center + ax - az),
            Point(center + ax + az),
            Point(center - ax + az),
        };
        obstacles.Add(path);
    }

    /// <summary>Adds a circle obstacle as a polygon that encloses the circle.</summary>
    public void AddCircle(Vector2 center, float radius)
    {
        if (radius <= 0f)
        {
            return;
        }

        float outer = radius / MathF.Cos(MathF.PI / CircleSegments);
        var path = new PathD(CircleSegments);
        for (int i = 0; i < CircleSegments; i++)
        {
            float a = 2f * MathF.PI * i / CircleSegments;
            path.Add(Point(center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer)));
        }

        obstacles.Add(path);
    }

    /// <summary>Merges, subtracts the inflated obstacles and triangulates. An empty or failed
    /// build gives an empty graph; <see cref="lastResult"/> tells which.</summary>
    public NavGraph Build(float agentRadius)
    {
        if (walkable.Count == 0)
        {
            lastResult = TriangulateResult.noPolygons;
            return NavGraph.Empty;
        }

        var area = Clipper.Union(walkable, FillRule.NonZero);
        if (obstacles.Count > 0)
        {
            var merged = Clipper.Union(obstacles, FillRule.NonZero);
            var inflated = agentRadius > 0f
                ? Clipper.InflatePaths(merged, agentRadius, JoinType.Miter, EndType.Polygon, 2.0, DecimalPlaces)
                : merged;
            area = Clipper.Difference(area, inflated, FillRule.NonZero, DecimalPlaces);
        }

        if (area.Count == 0)
        {
            lastResult = TriangulateResult.noPolygons;
            return NavGraph.Empty;
        }

        lastResult = Clipper.Triangulate(area, DecimalPlaces, out var triangles, true);
        if (lastResult != TriangulateResult.success)
        {
            return NavGraph.Empty;
        }

        var points = new List<Vector3>(triangles.Count * 2);
        var corners = new List<int>(triangles.Count * 3);
        var weld = new Dictionary<(long, long), int>(triangles.Count * 2);
        foreach (var tri in triangles)
        {
            if (tri.Count != 3)
            {
                continue;
            }

            foreach (var pt in tri)
            {
                var key = ((long)Math.Round(pt.x * 1000.0), (long)Math.Round(pt.y * 1000.0));
                if (!weld.TryGetValue(key, out int index))
                {
                    index = points.Count;
                    var p = new Vector2((float)pt.x, (float)pt.y);
                    points.Add(new Vector3(p.X, HeightAt(p), p.Y));
                    weld[key] = index;
                }

                corners.Add(index);
            }
        }

        return NavGraph.FromTriangles(points, corners);
    }

    private static PointD Point(Vector2 p) => new(p.X, p.Y);

    private static PathD ToPath(IReadOnlyList<Vector2> polygon)
    {
        var path = new PathD(polygon.Count);
        for (int i = 0; i < polygon.Count; i++)
        {
            path.Add(Point(polygon[i]));
        }

        // Offsetting grows positively wound paths; hand every shape over that way.
        if (Clipper.Area(path) < 0)
        {
            path.Reverse();
        }

        return path;
    }

    private float HeightAt(Vector2 p)
    {
        for (int i = 0; i < walkableOutlines.Count; i++)
        {
            if (NavGeometry.InPolygon(p, walkableOutlines[i]))
            {
                return walkableHeights[i];
            }
        }

        return walkableHeights[0];
    }
}

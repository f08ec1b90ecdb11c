using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>Draws a polyline through its child points, in child order.</summary>
[ContentType]
public sealed class Polygon : Component
{
    /// <summary>The line drawn; the one on the same object when unset.</summary>
    public LineRenderer? lineRenderer;

    private readonly List<Transform> points = [];

    /// <summary>The child points the line runs through, gathered at start.</summary>
    public IReadOnlyList<Transform> Points => points;

    public Vector3 ToVector3(Vector2 v) => new(v.X, transform.position.Y, v.Y);

    protected override void Start()
    {
        var line = lineRenderer ?? GetComponent<LineRenderer>();
        points.Clear();
        Collect(transform, points);
        if (line is null)
        {
            return;
        }

        line.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++)
        {
            line.SetPosition(i, points[i].position);
        }
    }

    private static void Collect(Transform parent, List<Transform> into)
    {
        foreach (var child in parent.Children)
        {
            into.Add(child);
            Collect(child, into);
        }
    }
}

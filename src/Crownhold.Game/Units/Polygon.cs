using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>Draws a polyline through its child points, in child order.</summary>
[ContentType]
public sealed class Polygon : Component
{
    public LineRenderer? lineRenderer;

    public List<Transform> points = [];

    public Vector3 ToVector3(Vector2 v) => new(v.X, transform.position.Y, v.Y);

    protected override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        points.Clear();
        Collect(transform, points);
        if (lineRenderer is null)
        {
            return;
        }

        lineRenderer.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++)
        {
            lineRenderer.SetPosition(i, points[i].position);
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

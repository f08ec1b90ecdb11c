using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>Authored walkable ground of one navigation graph: an outline in the ground plane, in the
/// object's local space (or a rectangle of <see cref="size"/> when it has fewer than three points).
/// The object's height is the ground height of the mesh.</summary>
[ContentType]
public sealed class NavArea : Component
{
    /// <summary>0 for units, 1 for the king's walkable area.</summary>
    public int graphIndex;

    /// <summary>Outline corners in local space; only x and z count.</summary>
    public List<Vector3> points = [];

    /// <summary>Width (x) and depth (z) of the rectangle used when there is no outline.</summary>
    public Vector2 size = new(10f, 10f);

    /// <summary>Cut-outs on this graph are grown by this radius.</summary>
    public float agentRadius = 0.5f;

    /// <summary>How far from the mesh a nearest-node query still finds a triangle.</summary>
    public float maxNearestDistance = 100f;

    private PathService? service;

    internal long builtVersion { get; set; }

    internal void GetOutline(List<Vector2> outline)
    {
        if (points.Count >= 3)
        {
            foreach (var p in points)
            {
                outline.Add(NavGeometry.ToPlane(transform.TransformPoint(p)));
            }

            return;
        }

        float hx = size.X / 2f;
        float hz = size.Y / 2f;
        outline.Add(NavGeometry.ToPlane(transform.TransformPoint(new Vector3(-hx, 0, -hz))));
        outline.Add(NavGeometry.ToPlane(transform.TransformPoint(new Vector3(hx, 0, -hz))));
        outline.Add(NavGeometry.ToPlane(transform.TransformPoint(new Vector3(hx, 0, hz))));
        outline.Add(NavGeometry.ToPlane(transform.TransformPoint(new Vector3(-hx, 0, hz))));
    }

    protected override void OnEnable()
    {
        service = EngineRuntime.Current?.GetSystem<PathService>();
        service?.AddArea(this);
    }

    protected override void OnDisable() => service?.RemoveArea(this);
}

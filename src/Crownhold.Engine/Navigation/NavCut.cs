using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>An obstacle cut out of the navigation graphs while this component is enabled (a
/// building's footprint). Switching it, or moving its object, rebuilds the graphs it cuts before
/// their next query. Shapes are in the object's local space; only x and z count.</summary>
[ContentType]
public sealed class NavCut : Component
{
    public NavCutShape shape = NavCutShape.Box;

    public Vector3 center;

    /// <summary>Box extents (x width, z depth).</summary>
    public Vector3 size = Vector3.One;

    public float radius = 0.5f;

    /// <summary>Polygon corners.</summary>
    public List<Vector3> points = [];

    /// <summary>The graphs it cuts, one bit per graph index (all by default).</summary>
    public int graphMask = -1;

    private PathService? service;

    internal long builtVersion { get; set; }

    internal void AddTo(NavMeshBuilder builder)
    {
        var t = transform;
        var scale = t.lossyScale;
        switch (shape)
        {
            case NavCutShape.Box:
                builder.AddBox(
                    NavGeometry.ToPlane(t.TransformPoint(center)),
                    new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Z * scale.Z)) / 2f,
                    t.eulerAngles.Y);
                break;
            case NavCutShape.Circle:
                builder.AddCircle(NavGeometry.ToPlane(t.TransformPoint(center)), radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
                break;
            case NavCutShape.Polygon:
                var polygon = new Vector2[points.Count];
                for (int i = 0; i < polygon.Length; i++)
                {
                    polygon[i] = NavGeometry.ToPlane(t.TransformPoint(points[i]));
                }

                builder.AddObstacle(polygon);
                break;
        }
    }

    protected override void OnEnable()
    {
        service = EngineRuntime.Current?.GetSystem<PathService>();
        service?.AddCut(this);
    }

    protected override void OnDisable() => service?.RemoveCut(this);
}

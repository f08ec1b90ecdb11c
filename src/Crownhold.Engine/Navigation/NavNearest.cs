using System.Numerics;

namespace Crownhold.Engine.Navigation;

/// <summary>The answer of a nearest-node query: the triangle, whether it is a mesh triangle, and the
/// point of it closest to the query point.</summary>
public readonly record struct NavNearest(int triangle, bool isMeshTriangle, Vector3 closestPoint, float distance)
{
    /// <summary>No node: the graph is empty or nothing lies within its search distance.</summary>
    public static NavNearest None => new(-1, false, default, float.PositiveInfinity);

    public bool found => triangle >= 0;
}

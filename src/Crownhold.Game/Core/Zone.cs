using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>A rectangle on the ground in which random points are drawn (a lane's spawn area).</summary>
[ContentType]
public sealed class Zone : Component
{
    /// <summary>Half-width along x and half-depth along z.</summary>
    public Vector2 rect;

    /// <summary>The zone as drawn in editors: centre and extents.</summary>
    public (Vector3 center, Vector3 extents) ZoneBounds => (transform.position, new Vector3(rect.X / 2f, 0f, rect.Y / 2f));

    public Vector3 RandomPoint()
    {
        var rng = Rng.Shared;
        float u = rng.Range(-rect.X, rect.X);
        float v = rng.Range(-rect.Y, rect.Y);
        return transform.position + new Vector3(u, 0f, v);
    }
}

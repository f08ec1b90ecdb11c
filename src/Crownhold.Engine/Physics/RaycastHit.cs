using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider (for a sphere cast, the contact point on the collider).</summary>
    public Vector3 point;

    /// <summary>The surface normal at the hit, facing back along the cast.</summary>
    public Vector3 normal;

    /// <summary>How far the cast travelled to the hit (0 for a sphere cast that starts inside).</summary>
    public float distance;

    public Collider collider;

    public readonly Transform? transform => collider?.transform;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}

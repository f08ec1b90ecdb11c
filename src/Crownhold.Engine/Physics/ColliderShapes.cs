using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it belongs to, so hits map back without a lookup.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider collider { get; } = owner;
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider collider { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider collider { get; } = owner;
}

/// <summary>A shape moved off the body's origin (a collider's centre) or turned (a capsule's direction).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider collider { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider collider { get; } = owner;
}

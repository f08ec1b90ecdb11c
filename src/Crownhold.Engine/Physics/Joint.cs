using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Crownhold.Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to a connected body (or to the world when none is given). The
/// constraint is made at the first physics step where both bodies are in the world, from their poses
/// at that moment, and removed when either leaves.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; none ties this body to a fixed point in the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The main axis in this object's local space (twist axis, or hinge axis).</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision;

    internal readonly List<Constraint> constraints = [];
    internal Rigidbody? ownBody;
    internal int index = -1;

    public bool isConnected => constraints.Count > 0;

    protected override void OnEnable() => PhysicsWorld.Current?.AddJoint(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveJoint(this);

    /// <summary>The pivot in world space.</summary>
    public Vector3 worldAnchor => transform.TransformPoint(anchor);

    /// <summary>The axis in world space.</summary>
    public Vector3 worldAxis => Vector3.Normalize(transform.TransformDirection(SafeAxis(axis)));

    internal abstract void Build(Jitter2.World world, RigidBody self, RigidBody other);

    internal static Vector3 SafeAxis(Vector3 a) => a.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(a);

    internal void Destroy(Jitter2.World world)
    {
        foreach (var c in constraints)
        {
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }

        constraints.Clear();
        ownBody = null;
    }
}

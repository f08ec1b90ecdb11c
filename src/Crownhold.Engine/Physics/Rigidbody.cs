/*
 * Ties a component to a Jitter2 body and keeps their settings, motion and pose in step. CreateBody
 * must run first, because ApplySettings, PreStep and WriteBack use jbody without a null check.
 * Around a simulation step, PreStep sends changed settings, teleports, kinematic velocities and
 * gathered forces to the body, and WriteBack then brings the result to the transform. The pending
 * fields hold input until a body or a step can take it, while the applied fields remember what the
 * body was last given, so unchanged settings cost only a comparison.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: dynamic bodies are moved by the simulation and their poses are
/// copied to the transform after each step; kinematic bodies follow their transform (or
/// MovePosition/MoveRotation) with a velocity, so that what rests on them is carried, not tunnelled.
/// The colliders on the same object form its shape.
/// </summary>
[ContentType]
public sealed class Rigidbody : Component
{
    /// <summary>
    /// Values below 1e-4 are raised to 1e-4 when they reach the body.
    /// </summary>
    public float mass = 1f;

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag;

    /// <summary>Angular drag per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>When off, the body's colliders push nothing (queries and triggers still see them).</summary>
    public bool detectCollisions = true;

    /// <summary>Keeps the body from turning under forces and contacts.</summary>
    public bool freezeRotation;

    internal RigidBody? jbody;
    /// <summary>
    /// The transform version the body's pose was taken from; PreStep reads a different version as a
    /// move made outside the simulation.
    /// </summary>
    internal long syncedVersion = long.MinValue;
    internal int depth;
    internal int index = -1;

    /// <summary>
    /// Continuous input summed over the calls made between two steps; PreStep spends it once and
    /// zeroes it.
    /// </summary>
    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    /// <summary>
    /// Velocities kept while there is no body: set by the caller or saved by ReleaseBody, and
    /// handed over by CreateBody.
    /// </summary>
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private bool hasMovePosition;
    private bool hasMoveRotation;
    private Vector3 movePosition;
    private Quaternion moveRotation = Quaternion.Identity;
    private bool appliedKinematic;
    private bool appliedGravity = true;
    private bool appliedFreeze;
    /// <summary>
    /// Starts at -1 so that it differs from an ordinary mass and the first ApplySettings sends the
    /// real one.
    /// </summary>
    private float appliedMass = -1f;
    private float appliedDrag = -1f;
    private float appliedAngularDrag = -1f;
    private float appliedStep = -1f;

    /// <summary>Whether the body is in the physics world now.</summary>
    public bool isRegistered => jbody is not null;

    /// <summary>
    /// Without a body the value waits for CreateBody. A kinematic body ignores the setter, since
    /// PreStep derives its velocity from the target pose. Setting it on a dynamic body also wakes
    /// it, or a sleeping body would not move.
    /// </summary>
    public Vector3 velocity
    {
        get => jbody is null ? pendingVelocity : jbody.Velocity.ToV();
        set
        {
            if (jbody is null)
            {
                pendingVelocity = value;
            }
            else if (jbody.MotionType == MotionType.Dynamic)
            {
                jbody.Velocity = value.ToJ();
                jbody.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => jbody is null ? pendingAngularVelocity : jbody.AngularVelocity.ToV();
        set
        {
            if (jbody is null)
            {
                pendingAngularVelocity = value;
            }
            else if (jbody.MotionType == MotionType.Dynamic)
            {
                jbody.AngularVelocity = value.ToJ();
                jbody.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's pose in the simulation (the transform's once the step has copied it back).</summary>
    public Vector3 position => jbody is null ? transform.position : jbody.Position.ToV();

    public Quaternion rotation => jbody is null ? transform.rotation : jbody.Orientation.ToQ();

    public bool IsSleeping() => jbody is not null && !jbody.IsActive;

    public void WakeUp() => jbody?.SetActivationState(true);

    public void Sleep() => jbody?.SetActivationState(false);

    /// <summary>
    /// Does nothing unless a dynamic body exists, so a force added before the body is created is
    /// dropped, unlike a velocity, which is kept.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic)
        {
            return;
        }

        // Force and Acceleration wait for PreStep and act over the step; Impulse and
        // VelocityChange alter the velocity at once, so reading it straight afterwards shows the
        // change.
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                jbody!.ApplyImpulse(force.ToJ());
                break;
            case ForceMode.VelocityChange:
                jbody!.Velocity += force.ToJ();
                jbody.SetActivationState(true);
                break;
        }
    }

    /// <summary>A force applied at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic)
        {
            return;
        }

        // The lever arm runs from the body's position. An arm of (1, 0, 0) with a force of (0, 0,
        // 2) gives a torque of (0, -2, 0).
        var arm = worldPoint - jbody!.Position.ToV();
        var torque = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Impulse:
                jbody.ApplyImpulse(force.ToJ(), worldPoint.ToJ());
                break;
            case ForceMode.VelocityChange:
                AddForce(force, mode);
                // A velocity change times the mass is an impulse, so arm × force × mass is the
                // matching angular impulse, and the resulting turn still depends on the body's
                // inertia.
                AddAngularImpulse(torque * mass);
                break;
            default:
                AddForce(force, mode);
                AddTorque(torque, mode);
                break;
        }
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AddAngularImpulse(torque);
                break;
            case ForceMode.VelocityChange:
                jbody!.AngularVelocity += torque.ToJ();
                jbody.SetActivationState(true);
                break;
        }
    }

    /// <summary>Moves the body to a world position at the next step (a kinematic body with a velocity, so it carries what rests on it).</summary>
    public void MovePosition(Vector3 target)
    {
        movePosition = target;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        // Normalised because the quaternion becomes the body's orientation or the transform's
        // rotation, both of which need unit length.
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    protected override void OnEnable() => PhysicsWorld.Current?.AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveBody(this);

    /// <summary>
    /// Reads the body's motion type and not isKinematic, so switching that field changes the answer
    /// only after ApplySettings has carried it over.
    /// </summary>
    private bool IsDynamic => jbody is not null && jbody.MotionType == MotionType.Dynamic;

    /// <summary>An angular impulse as a couple of opposite impulses: no push, only a turn.</summary>
    private void AddAngularImpulse(Vector3 angularImpulse)
    {
        float length = angularImpulse.Length();
        // Too small an impulse has no dependable direction, and a zero one would divide by zero
        // below.
        if (length < 1e-9f || jbody is null)
        {
            return;
        }

        var axis = angularImpulse / length;
        // Any unit vector at right angles to the axis will do. Crossing with Y fails when the axis
        // is nearly parallel to Y, so X is used there.
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX));
        // Each half acts one unit from the centre. For (0, 0, 2), side is (-1, 0, 0) and push is
        // (0, -1, 0); each of the two impulses turns by 1 about Z, which makes 2, while their
        // pushes cancel.
        var push = Vector3.Cross(angularImpulse, side) * 0.5f;
        var origin = jbody.Position.ToV();
        jbody.ApplyImpulse(push.ToJ(), (origin + side).ToJ());
        jbody.ApplyImpulse((-push).ToJ(), (origin - side).ToJ());
    }

    internal void CreateBody(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        b.Tag = this;
        b.Position = transform.position.ToJ();
        b.Orientation = transform.rotation.ToJ();
        jbody = b;
        // The applied values are set to differ from the wanted ones, so the ApplySettings call
        // below sends the settings to the new body. Resetting appliedStep is enough to renew both
        // dampings.
        appliedMass = -1f;
        appliedDrag = -1f;
        appliedStep = -1f;
        appliedKinematic = !isKinematic;
        appliedGravity = !useGravity;
        appliedFreeze = !freezeRotation;
        ApplySettings(EngineTime.DefaultFixedDeltaTime);
        // Must follow ApplySettings, whose motion type switch zeroes the velocities. A kinematic
        // body drops the stored ones.
        if (!isKinematic)
        {
            b.Velocity = pendingVelocity.ToJ();
            b.AngularVelocity = pendingAngularVelocity.ToJ();
        }

        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
        b.SetActivationState(true);
        syncedVersion = transform.version;
        depth = 0;
        // Counts the ancestors: 0 for a root object, 2 for a grandchild.
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            depth++;
        }
    }

    /// <summary>
    /// Saves the velocities so that a body created later goes on with them, but drops forces not
    /// yet spent. It only lets go of the reference and does not take the body out of the Jitter2
    /// world.
    /// </summary>
    internal void ReleaseBody()
    {
        if (jbody is not null)
        {
            pendingVelocity = jbody.Velocity.ToV();
            pendingAngularVelocity = jbody.AngularVelocity.ToV();
        }

        jbody = null;
        ClearPending();
    }

    internal void UpdateMass()
    {
        if (jbody is null)
        {
            return;
        }

        jbody.SetMassInertia(MathF.Max(mass, 1e-4f));
        // Remembers the authored mass and not the raised one; otherwise a mass of 0 would look
        // changed at each ApplySettings.
        appliedMass = mass;
    }

    /// <summary>Carries authored settings changed at run time over to the body.</summary>
    internal void ApplySettings(float dt)
    {
        var b = jbody!;
        if (appliedKinematic != isKinematic)
        {
            appliedKinematic = isKinematic;
            if (isKinematic)
            {
                b.MotionType = MotionType.Kinematic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                // Start simulating from where the transform stands, at rest.
                b.Position = transform.position.ToJ();
                b.Orientation = transform.rotation.ToJ();
                b.MotionType = MotionType.Dynamic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                syncedVersion = transform.version;
            }

            b.SetActivationState(true);
            // Forces gathered under the former motion type must not act under the new one.
            ClearPending();
        }

        if (appliedGravity != useGravity)
        {
            appliedGravity = useGravity;
            b.AffectedByGravity = useGravity;
            b.SetActivationState(true);
        }

        if (appliedMass != mass)
        {
            UpdateMass();
        }

        if (appliedFreeze != freezeRotation)
        {
            appliedFreeze = freezeRotation;
            b.AllowedMotion = freezeRotation ? Jitter2.Dynamics.MotionAxes.Linear : Jitter2.Dynamics.MotionAxes.All;
        }

        // The step length is compared too, because the damping fraction depends on it.
        if (appliedDrag != drag || appliedAngularDrag != angularDrag || appliedStep != dt)
        {
            appliedDrag = drag;
            appliedAngularDrag = angularDrag;
            appliedStep = dt;
            b.Damping = (DragToDamping(drag, dt), DragToDamping(angularDrag, dt));
        }
    }

    /// <summary>Before a step: kinematic moves become velocities, forces become impulses, outside moves teleport.</summary>
    internal void PreStep(float dt)
    {
        ApplySettings(dt);
        var b = jbody!;
        if (isKinematic)
        {
            var targetPosition = hasMovePosition ? movePosition : transform.position;
            var targetRotation = hasMoveRotation ? moveRotation : transform.rotation;
            // The velocity that covers the whole way in one step: 0.1 units in 0.02 s gives 5
            // units per second. dt must be above zero. Once the target is reached this becomes
            // zero and the body stops.
            var linear = (targetPosition - b.Position.ToV()) / dt;
            var angular = AngularVelocityBetween(b.Orientation.ToQ(), targetRotation, dt);
            b.Velocity = linear.ToJ();
            b.AngularVelocity = angular.ToJ();
            if (linear != Vector3.Zero || angular != Vector3.Zero)
            {
                b.SetActivationState(true);
            }

            // The move flags stay set here, since WriteBack still needs the targets.
            return;
        }

        // A teleport: the velocity is kept, and whichever of position or rotation was not
        // requested comes from the transform.
        if (transform.version != syncedVersion || hasMovePosition || hasMoveRotation)
        {
            b.Position = (hasMovePosition ? movePosition : transform.position).ToJ();
            b.Orientation = (hasMoveRotation ? moveRotation : transform.rotation).ToJ();
            hasMovePosition = false;
            hasMoveRotation = false;
        }

        // Continuous forces go through Jitter2's own accumulators, so they act on the same step as gravity.
        if (pendingForce != Vector3.Zero || pendingAcceleration != Vector3.Zero)
        {
            // Multiplied by the same bounded mass the body has, so the mass cancels out: an
            // acceleration of 3 on a mass of 2 adds a force of 6.
            b.AddForce((pendingForce + (pendingAcceleration * MathF.Max(mass, 1e-4f))).ToJ());
        }

        if (pendingTorque != Vector3.Zero)
        {
            b.Torque += pendingTorque.ToJ();
            b.SetActivationState(true);
        }

        if (pendingAngularAcceleration != Vector3.Zero)
        {
            // Needs no inertia, so it goes straight into the velocity: 10 rad/s² over 0.02 s adds
            // 0.2 rad/s.
            b.AngularVelocity += (pendingAngularAcceleration * dt).ToJ();
            b.SetActivationState(true);
        }

        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>After a step: copies a simulated pose to the transform (a kinematic one ends on its target).</summary>
    internal void WriteBack()
    {
        var b = jbody!;
        if (isKinematic)
        {
            if (hasMovePosition || hasMoveRotation)
            {
                transform.SetPositionAndRotation(hasMovePosition ? movePosition : transform.position, hasMoveRotation ? moveRotation : transform.rotation);
                hasMovePosition = false;
                hasMoveRotation = false;
            }

            return;
        }

        // A sleeping body has not moved, so its transform is left untouched.
        if (b.IsActive)
        {
            transform.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
        }
    }

    private void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
    }

    /// <summary>
    /// Turns a drag rate into a fraction for one step, where 1 minus the result equals 1 / (1 + d).
    /// Drag 5 at 0.02 s gives d = 0.1 and a result of about 0.091. Even a huge drag cannot pass 1,
    /// and zero or negative drag gives 0.
    /// </summary>
    private static float DragToDamping(float perSecond, float dt)
    {
        if (perSecond <= 0f)
        {
            return 0f;
        }

        float d = perSecond * dt;
        return Math.Clamp(d / (1f + d), 0f, 1f);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // q and -q are the same rotation; a positive W picks the shorter way, so a 270° turn
        // becomes 90° the other way.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        // With almost no turn there is no axis to divide by.
        if (sin < 1e-7f)
        {
            return Vector3.Zero;
        }

        // A quarter turn gives 1.571 rad, which over 0.02 s is about 78.5 rad/s.
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }
}

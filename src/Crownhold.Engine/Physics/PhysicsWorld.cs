using Crownhold.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SolveMode = Jitter2.SolveMode;
using World = Jitter2.World;

namespace Crownhold.Engine.Physics;

/// <summary>
/// The physics of one runtime, on Jitter2. Each fixed step: moved static colliders are teleported to
/// their transforms and kinematic bodies get the velocity that brings them onto theirs; the world
/// steps; dynamic poses are copied back to transforms; trigger enter/stay/exit and collision enter/exit are raised. Queries
/// see the poses of the last step (or of the last <see cref="SyncTransforms"/>).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IPhysicsSimulation, IDisposable
{
    private readonly World world = new();
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Joint> joints = [];
    private readonly List<Collider> rebindScratch = [];
    private readonly HashSet<(ulong, ulong)> unjoinedPairs = [];
    private bool bodiesOrderDirty;
    private int nextColliderId = 1;
    private float lastStep = EngineTime.DefaultFixedDeltaTime;

    public PhysicsWorld()
    {
        world.BroadPhaseFilter = new PairFilter(this);
        world.DynamicTree.Filter = KeepsPair;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.SolverIterations = (12, 4);

        // The library's regular solver visits contacts in an order that comes from its hashed pair
        // tables, and HashCode takes a new seed in every process: the same seeded run came out
        // differently in two processes, so no recording replayed. This mode sorts contacts and joints
        // by their ids, which only the order of creation decides (it cost nothing measurable on a night).
        world.SolveMode = SolveMode.Deterministic;
        triggerSink = new ProxySink(64);
    }

    /// <summary>The physics of the current runtime (created on first use).</summary>
    public static PhysicsWorld? Current => EngineRuntime.Current?.GetSystem<PhysicsWorld>();

    public PhysicsSettings settings { get; private set; } = PhysicsSettings.Default;

    /// <summary>Step with Jitter2's worker threads (slower at our body counts; off by default).</summary>
    public bool multiThreaded { get; set; }

    /// <summary>Physics steps run so far.</summary>
    public int stepCount { get; private set; }

    public int colliderCount => colliders.Count;

    internal IReadOnlyList<Collider> Colliders => colliders;

    public int bodyCount => bodies.Count;

    public System.Numerics.Vector3 gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    internal World jitter => world;

    public void Attach(EngineRuntime runtime) => runtime.physics = this;

    /// <summary>Uses these layer names, collision matrix and gravity from now on.</summary>
    public void ApplySettings(PhysicsSettings newSettings)
    {
        settings = newSettings;
        Layers.SetNames(newSettings.layerNames);
        gravity = newSettings.gravity;
    }

    public void Simulate(float fixedDeltaTime)
    {
        float dt = fixedDeltaTime > 0f ? fixedDeltaTime : EngineTime.DefaultFixedDeltaTime;
        lastStep = dt;
        SyncColliders();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PreStep(dt);
        }

        ConnectJoints();
        world.Step(dt, multiThreaded);
        WriteBack();
        stepCount++;
        UpdateTriggers();
        UpdateCollisions();
    }

    /// <summary>Brings static colliders onto their transforms now (a step does this by itself).</summary>
    public void SyncTransforms() => SyncColliders();

    public void Dispose() => world.Dispose();

    internal void AddCollider(Collider c)
    {
        if (c.isRegistered)
        {
            return;
        }

        if (c.id == 0)
        {
            c.id = nextColliderId++;
        }

        c.index = colliders.Count;
        colliders.Add(c);
        Bind(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.isRegistered)
        {
            return;
        }

        Unbind(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.index] = moved;
        moved.index = c.index;
        colliders.RemoveAt(last);
        c.index = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.isRegistered)
        {
            return;
        }

        rb.CreateBody(world);
        rb.index = bodies.Count;
        bodies.Add(rb);
        bodiesOrderDirty = true;

        // Colliders already in the world as static ones move onto the new body.
        rebindScratch.Clear();
        rb.sceneObject.GetComponents(rebindScratch);
        foreach (var c in rebindScratch)
        {
            if (c.isRegistered && c.CanAttachToBody)
            {
                Unbind(c);
                Bind(c);
            }
        }

        rb.UpdateMass();
        rebindScratch.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.isRegistered)
        {
            return;
        }

        foreach (var j in joints)
        {
            if (j.isConnected && (j.ownBody == rb || j.connectedBody == rb))
            {
                ForgetPair(j);
                j.Destroy(world);
            }
        }

        rebindScratch.Clear();
        rb.sceneObject.GetComponents(rebindScratch);
        foreach (var c in rebindScratch)
        {
            if (c.boundRigidbody == rb)
            {
                Unbind(c);
            }
        }

        var removed = rb.jbody!;
        rb.ReleaseBody();
        world.Remove(removed);
        bodies.Remove(rb);
        rb.index = -1;
        foreach (var c in rebindScratch)
        {
            if (c.isRegistered)
            {
                Bind(c);
            }
        }

        rebindScratch.Clear();
    }

    internal void AddJoint(Joint j)
    {
        if (j.index < 0)
        {
            j.index = joints.Count;
            joints.Add(j);
        }
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.index < 0)
        {
            return;
        }

        ForgetPair(j);
        j.Destroy(world);
        joints.Remove(j);
        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].index = i;
        }

        j.index = -1;
    }

    /// <summary>Puts the collider's shapes on its rigid body, or on a static body of its own.</summary>
    private void Bind(Collider c)
    {
        var scale = c.transform.lossyScale;
        c.shapes.Clear();
        c.BuildShapes(c.shapes, scale);
        c.StampLayer();
        c.builtScale = scale;
        c.builtCenter = c.center;
        c.builtGeometry = c.Geometry;
        c.syncedVersion = c.transform.version;

        var rb = c.CanAttachToBody ? c.sceneObject.GetComponent<Rigidbody>() : null;
        if (rb is not null && rb.isRegistered)
        {
            foreach (var shape in c.shapes)
            {
                rb.jbody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }

            rb.UpdateMass();
            c.body = rb.jbody;
            c.boundRigidbody = rb;
            c.ownsBody = false;
            return;
        }

        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = c.transform.position.ToJ();
        body.Orientation = c.transform.rotation.ToJ();
        foreach (var shape in c.shapes)
        {
            ((IColliderShape)shape).onOwnBody = true;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        c.body = body;
        c.boundRigidbody = null;
        c.ownsBody = true;
    }

    private void Unbind(Collider c)
    {
        var body = c.body;
        if (body is null)
        {
            return;
        }

        if (c.ownsBody)
        {
            world.Remove(body);
        }
        else
        {
            foreach (var shape in c.shapes)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            c.boundRigidbody?.UpdateMass();
        }

        c.shapes.Clear();
        c.body = null;
        c.boundRigidbody = null;
        c.ownsBody = false;
    }

    /// <summary>Moves the body the library's way, its shapes going back in the tree under boxes grown
    /// around them and ahead along <paramref name="moved"/>, the body's move since the last step.</summary>
    private void Reinsert(Collider c, RigidBody body, JVector position, JQuaternion orientation, bool poseWritten, JVector moved)
    {
        var lead = FatBox.Lead(moved);
        foreach (var shape in c.shapes)
        {
            var grown = (IColliderShape)shape;
            grown.growBox = true;
            grown.lead = lead;
        }

        treeReinsertions++;
        body.Position = position;
        if (!poseWritten)
        {
            body.Orientation = orientation;
        }

        foreach (var shape in c.shapes)
        {
            ((IColliderShape)shape).growBox = false;
            shape.UpdateWorldBoundingBox();
        }
    }

    private void ConnectJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.isConnected)
            {
                continue;
            }

            var self = j.sceneObject.GetComponent<Rigidbody>();
            if (self is null || !self.isRegistered)
            {
                continue;
            }

            RigidBody other;
            if (j.connectedBody is null)
            {
                other = world.NullBody;
            }
            else if (j.connectedBody.isRegistered && !j.connectedBody.IsDestroyed)
            {
                other = j.connectedBody.jbody!;
            }
            else
            {
                continue;
            }

            j.ownBody = self;
            j.Build(world, self.jbody!, other);
            if (!j.enableCollision && j.connectedBody is not null)
            {
                unjoinedPairs.Add(PairKey(self.jbody!, other));
            }
        }
    }

    private void ForgetPair(Joint j)
    {
        if (j.ownBody?.jbody is { } a && j.connectedBody?.jbody is { } b)
        {
            unjoinedPairs.Remove(PairKey(a, b));
        }
    }

    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void WriteBack()
    {
        if (bodiesOrderDirty)
        {
            // Parents before children: writing a parent's world pose moves its children.
            bodies.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.index.CompareTo(b.index));
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].index = i;
            }

            bodiesOrderDirty = false;
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].WriteBack();
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].syncedVersion = bodies[i].transform.version;
        }
    }

    /// <summary>
    /// Which overlapping shapes the physics library keeps as a candidate pair, re-checked every step.
    /// Two colliders' own bodies are static for good (a rigid body added later takes the shapes to a
    /// new body) and the library never makes a contact between bodies of which none is dynamic, so
    /// keeping such a pair only costs: on a crowded night they were nearly all of the pairs, every
    /// unit's capsule against the ground and its neighbours'. Shapes of one body never pair either.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Asked for every box the tree finds overlapping a moved one: answered from the two shapes alone.
        if (proxyA is IColliderShape { onOwnBody: true } && proxyB is IColliderShape { onOwnBody: true })
        {
            return false;
        }

        return proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || sa.RigidBody != sb.RigidBody;
    }

    /// <summary>Which pairs of shapes may push each other: layers, triggers, collision detection, joints.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
            {
                return true;
            }

            // Without a dynamic body the library makes no contact anyway; say so before the lookups below.
            if (((RigidBodyShape)proxyA).RigidBody?.MotionType != MotionType.Dynamic &&
                ((RigidBodyShape)proxyB).RigidBody?.MotionType != MotionType.Dynamic)
            {
                return false;
            }

            var a = sa.collider;
            var b = sb.collider;
            if (a.isTrigger || b.isTrigger)
            {
                return false;
            }

            var ra = a.boundRigidbody;
            var rb = b.boundRigidbody;
            if ((ra is not null && !ra.detectCollisions) || (rb is not null && !rb.detectCollisions))
            {
                return false;
            }

            if (!owner.settings.Collides(a.sceneObject.layer, b.sceneObject.layer))
            {
                return false;
            }

            if (ra is not null && rb is not null && owner.unjoinedPairs.Count > 0 &&
                ((RigidBodyShape)proxyA).RigidBody is { } ba && ((RigidBodyShape)proxyB).RigidBody is { } bb &&
                owner.unjoinedPairs.Contains(PairKey(ba, bb)))
            {
                return false;
            }

            return true;
        }
    }
}

using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Crownhold.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Without a rigid body on the same object it is a static
/// collider that follows its transform (teleported at each physics step); with one, its shape
/// becomes part of that body. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center;

    internal readonly List<RigidBodyShape> shapes = [];
    internal int id;
    internal int index = -1;
    internal RigidBody? body;
    internal bool ownsBody;
    internal Rigidbody? boundRigidbody;
    internal long syncedVersion = long.MinValue;
    internal Vector3 builtScale;
    internal Vector3 builtCenter;
    internal Vector4 builtGeometry;

    /// <summary>Whether the collider is in the physics world now (enabled, on an active object).</summary>
    public bool isRegistered => index >= 0;

    public int layer => sceneObject.layer;

    /// <summary>The rigid body this collider's shape belongs to, if any.</summary>
    public Rigidbody? attachedRigidbody => boundRigidbody;

    /// <summary>The world-space box around the collider (empty at the object's position when not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var other = shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, other);
            }

            var min = box.Min.ToV();
            var max = box.Max.ToV();
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The centre of the shape in world space.</summary>
    public Vector3 worldCenter => transform.TransformPoint(center);

    /// <summary>The shape's size parameters; a change makes the world rebuild the shape.</summary>
    internal abstract Vector4 Geometry { get; }

    internal virtual bool CanAttachToBody => true;

    /// <summary>Adds this collider's Jitter2 shapes, in the body's frame, for the object's world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>
    /// Fits the shapes built before to a new world scale where they are, as <see cref="BuildShapes"/>
    /// would build them; false when they cannot be (the world then builds new ones).
    /// </summary>
    internal virtual bool ResizeShapes(List<RigidBodyShape> built, Vector3 scale) => false;

    /// <summary>The shape's centre where the simulation has it.</summary>
    internal Vector3 SimulatedCenter()
    {
        if (body is null)
        {
            return transform.position;
        }

        var offset = builtCenter * builtScale;
        var origin = body.Position.ToV();
        return offset == Vector3.Zero ? origin : origin + Vector3.Transform(offset, body.Orientation.ToQ());
    }

    /// <summary>Puts the object's layer on the shapes (when built and whenever the layer changes).</summary>
    internal void StampLayer()
    {
        int bit = 1 << sceneObject.layer;
        foreach (var shape in shapes)
        {
            ((IColliderShape)shape).layerBit = bit;
        }
    }

    internal override void OnLayerChanged() => StampLayer();

    internal bool GeometryChanged() => builtCenter != center || builtGeometry != Geometry;

    protected override void OnEnable() => PhysicsWorld.Current?.AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Wraps a shape built at the body's origin so that it sits at the scaled centre, turned.</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Vector3 scale, Quaternion turn)
    {
        var offset = center * scale;
        if (offset == Vector3.Zero && turn == Quaternion.Identity && shape is IColliderShape)
        {
            return shape;
        }

        return new ColliderOffsetShape(this, shape, offset.ToJ(), turn.ToMatrix());
    }
}

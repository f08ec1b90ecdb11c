using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it belongs to, so hits map back without a lookup.</summary>
internal interface IColliderShape
{
    Collider collider { get; }

    /// <summary>While set, the shape reports its world box grown by <see cref="FatBox.Margin"/> and
    /// <see cref="lead"/>: the physics world sets it around a re-insertion so the tree keeps an enlarged
    /// box for a moving collider.</summary>
    bool growBox { get; set; }

    /// <summary>How far ahead of the shape its grown box reaches, along its last move.</summary>
    JVector lead { get; set; }

    /// <summary>The bit of the collider's layer, kept here so that a query can pass over shapes of
    /// other layers while it walks the tree, without a look at their objects.</summary>
    int layerBit { get; set; }

    /// <summary>Whether the shape sits on its collider's own static body (set before it enters the tree).</summary>
    bool onOwnBody { get; set; }
}

/// <summary>The enlarged box a moving collider's shape is kept under in the physics library's tree.</summary>
internal static class FatBox
{
    /// <summary>Metres added on every side: a walking unit crosses it in several physics steps.</summary>
    public const float Margin = 0.3f;

    /// <summary>The box also reaches this many of the last move ahead: a unit walks on the way it went,
    /// so it stays inside about three times as long and is put back in the tree that much less often.</summary>
    public const float LeadSteps = 10f;

    /// <summary>A lead longer than this comes from a jump, not a walk: such a move gets none.</summary>
    public const float MaxLead = 1.5f;

    /// <summary>The lead for a move of the shape by <paramref name="moved"/> in one step.</summary>
    public static JVector Lead(in JVector moved)
    {
        var lead = moved * LeadSteps;
        return lead.LengthSquared() > MaxLead * MaxLead ? JVector.Zero : lead;
    }

    public static JBoundingBox Grow(in JBoundingBox box, in JVector lead) =>
        new(
            box.Min - new JVector(Margin) + JVector.Min(lead, JVector.Zero),
            box.Max + new JVector(Margin) + JVector.Max(lead, JVector.Zero));
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider collider { get; } = owner;

    public bool growBox { get; set; }

    public JVector lead { get; set; }

    public int layerBit { get; set; }

    public bool onOwnBody { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (growBox)
        {
            box = FatBox.Grow(box, lead);
        }
    }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider collider { get; } = owner;

    public bool growBox { get; set; }

    public JVector lead { get; set; }

    public int layerBit { get; set; }

    public bool onOwnBody { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (growBox)
        {
            box = FatBox.Grow(box, lead);
        }
    }
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider collider { get; } = owner;

    public bool growBox { get; set; }

    public JVector lead { get; set; }

    public int layerBit { get; set; }

    public bool onOwnBody { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (growBox)
        {
            box = FatBox.Grow(box, lead);
        }
    }
}

/// <summary>A shape moved off the body's origin (a collider's centre) or turned (a capsule's direction).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider collider { get; } = owner;

    public bool growBox { get; set; }

    public JVector lead { get; set; }

    public int layerBit { get; set; }

    public bool onOwnBody { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (growBox)
        {
            box = FatBox.Grow(box, lead);
        }
    }
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider collider { get; } = owner;

    /// <summary>Mesh triangles never move on their own, so they are never kept under an enlarged box.</summary>
    public bool growBox
    {
        get => false;
        set { }
    }

    public JVector lead
    {
        get => JVector.Zero;
        set { }
    }

    public int layerBit { get; set; }

    public bool onOwnBody { get; set; }

    /// <summary>A two-sided ray test against the flat triangle (the support-map test misses zero-thickness shapes).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var tri = Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var b = Mesh.Vertices[tri.IndexB];
        var c = Mesh.Vertices[tri.IndexC];
        var e1 = b - a;
        var e2 = c - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        normal = JVector.Zero;
        lambda = float.MaxValue;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f)
        {
            return false;
        }

        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f)
        {
            return false;
        }

        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f)
        {
            return false;
        }

        var n = JVector.Normalize(JVector.Cross(e1, e2));
        normal = JVector.Dot(n, direction) > 0f ? -n : n;
        lambda = t;
        return true;
    }
}

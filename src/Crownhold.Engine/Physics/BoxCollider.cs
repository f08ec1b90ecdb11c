/*
 * Supplies the box form of a collider: its size for change detection, and a scaled Jitter2 shape
 * that the base class offsets to the centre.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Crownhold.Engine.Physics;

[ContentType]
public sealed class BoxCollider : Collider
{
    /// <summary>Full size along the object's local axes.</summary>
    public Vector3 size = Vector3.One;

    internal override Vector4 Geometry => new(size, 0);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // Abs handles mirrored scales; the floor keeps a flat side from having zero thickness.
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));
        into.Add(Place(new ColliderBoxShape(this, s.ToJ()), scale, Quaternion.Identity));
    }
}

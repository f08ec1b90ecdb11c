using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Crownhold.Engine.Physics;

[ContentType]
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector4 Geometry => new(radius, 0, 0, 0);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        float r = MathF.Max(radius * MaxAbs(scale), 1e-4f);
        into.Add(Place(new ColliderSphereShape(this, r), scale, Quaternion.Identity));
    }
}

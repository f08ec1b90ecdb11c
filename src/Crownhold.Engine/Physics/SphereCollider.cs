/*
 * Supplies a sphere collider's Jitter2 shape: BuildShapes makes it, and ResizeShapes alters a
 * built one in place, both taking the size from Radius so that they agree.
 */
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
        float r = Radius(scale);
        into.Add(Place(new ColliderSphereShape(this, r), scale, Quaternion.Identity));
    }

    internal override bool ResizeShapes(List<RigidBodyShape> built, Vector3 scale)
    {
        if (built.Count != 1)
        {
            return false;
        }

        float r = Radius(scale);
        var offset = center * scale;
        // The built shape must match the offset: plain for none, wrapped for some. If the centre
        // moves to or from zero, neither case fits and false reports that nothing was changed.
        switch (built[0])
        {
            case ColliderSphereShape sphere when offset == Vector3.Zero:
                sphere.Radius = r;
                return true;
            case ColliderOffsetShape { OriginalShape: ColliderSphereShape inner } placed when offset != Vector3.Zero:
                inner.Radius = r;
                placed.Translation = offset.ToJ();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The lower bound keeps a radius of 0 from making an empty shape.
    /// </summary>
    private float Radius(Vector3 scale) => MathF.Max(radius * MaxAbs(scale), 1e-4f);
}

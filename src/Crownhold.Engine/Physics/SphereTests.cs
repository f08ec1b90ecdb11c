using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

/// <summary>
/// Closed-form sphere tests against our common shapes (sphere, capsule, box, offset or not), which
/// are several times cheaper than the general support-map test; other shapes are not handled.
/// </summary>
internal static class SphereTests
{
    /// <summary>Whether a world sphere touches the shape; false in <paramref name="handled"/> when the shape has no closed form here.</summary>
    public static bool Overlaps(in JVector center, float radius, RigidBodyShape shape, out bool handled)
    {
        var body = shape.RigidBody;
        var rot = JMatrix.CreateFromQuaternion(body.Orientation);
        var local = JVector.TransposedTransform(center - body.Position, rot);
        RigidBodyShape inner = shape;
        if (shape is TransformedShape offset)
        {
            inner = offset.OriginalShape;
            local = JVector.TransposedTransform(local - offset.Translation, offset.Transformation);
        }

        handled = true;
        switch (inner)
        {
            case SphereShape s:
                {
                    float r = s.Radius + radius;
                    return local.LengthSquared() <= r * r;
                }

            case CapsuleShape c:
                {
                    float half = c.Length * 0.5f;
                    float y = Math.Clamp(local.Y, -half, half);
                    var d = new JVector(local.X, local.Y - y, local.Z);
                    float r = c.Radius + radius;
                    return d.LengthSquared() <= r * r;
                }

            case BoxShape b:
                {
                    var h = b.Size * 0.5f;
                    var d = new JVector(
                        MathF.Max(MathF.Abs(local.X) - h.X, 0f),
                        MathF.Max(MathF.Abs(local.Y) - h.Y, 0f),
                        MathF.Max(MathF.Abs(local.Z) - h.Z, 0f));
                    return d.LengthSquared() <= radius * radius;
                }

            default:
                handled = false;
                return false;
        }
    }
}

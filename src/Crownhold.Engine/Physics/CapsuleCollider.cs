/*
 * Supplies the capsule form of a collider, as a Jitter2 shape for the simulation and as
 * world-space cap centres. Both scale height along the chosen axis and radius across it, through
 * the same two helpers.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Crownhold.Engine.Physics;

/// <summary>A capsule, upright by default: height is the full length including both caps.</summary>
[ContentType]
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>The axis the capsule lies along: 0 = x, 1 = y (upright), 2 = z.</summary>
    public int direction = 1;

    internal override Vector4 Geometry => new(radius, height, direction, 0);

    /// <summary>The two centres of the end caps in world space.</summary>
    public (Vector3 point0, Vector3 point1) WorldPoints()
    {
        var scale = transform.lossyScale;
        // Half the distance between cap centres: height 2 and radius 0.5 at scale 1 give 0.5. A
        // capsule shorter than its diameter gives 0, so both points coincide.
        float h = MathF.Max(height * Axis(scale) * 0.5f - (radius * RadiusScale(scale)), 0f);
        var axis = Vector3.Transform(direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY }, transform.rotation);
        var c = worldCenter;
        return (c - (axis * h), c + (axis * h));
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        float r = MathF.Max(radius * RadiusScale(scale), 1e-4f);
        // Jitter2 takes the length of the cylinder without caps: height 2 and radius 0.5 give 1.
        float length = MathF.Max((height * Axis(scale)) - (2f * r), 0f);
        // The library's capsule lies along Y, so the other axes need a quarter turn.
        var turn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new ColliderCapsuleShape(this, r, length), scale, turn));
    }

    private float Axis(Vector3 scale) => MathF.Abs(direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y });

    /// <summary>
    /// The larger cross-axis scale wins, since the caps must stay round: scale (2, 1, 3) upright
    /// gives 3.
    /// </summary>
    private float RadiusScale(Vector3 scale) => direction switch
    {
        0 => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
        2 => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
        _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
    };
}

using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Crownhold.Engine.Physics;

/// <summary>A ball-and-socket joint for ragdoll limbs: the axis may swing inside a cone and twist within limits.</summary>
[ContentType]
public sealed class CharacterJoint : Joint
{
    /// <summary>Half-angle of the swing cone, in degrees, measured from the axis's starting direction.</summary>
    public float swingLimit = 45f;

    /// <summary>Twist about the axis, in degrees, relative to the starting pose.</summary>
    public float lowTwistLimit = -20f;

    public float highTwistLimit = 70f;

    internal override void Build(Jitter2.World world, RigidBody self, RigidBody other)
    {
        var pivot = worldAnchor.ToJ();
        var dir = worldAxis.ToJ();
        var socket = world.CreateConstraint<BallSocket>(self, other);
        socket.Initialize(pivot);
        constraints.Add(socket);

        var cone = world.CreateConstraint<ConeLimit>(self, other);
        cone.Initialize(dir, AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 179f)));
        constraints.Add(cone);

        float low = MathF.Min(lowTwistLimit, highTwistLimit);
        float high = MathF.Max(lowTwistLimit, highTwistLimit);
        var twist = world.CreateConstraint<TwistAngle>(self, other);
        twist.Initialize(dir, dir, AngularLimit.FromDegree(Math.Clamp(low, -179f, 179f), Math.Clamp(high, -179f, 179f)));
        constraints.Add(twist);
    }

    /// <summary>The current swing of the axis away from its starting direction, in degrees.</summary>
    public float CurrentSwing => constraints.Count > 1 && constraints[1] is ConeLimit cone ? cone.Angle.Degree : 0f;

    /// <summary>The current twist about the axis, in degrees.</summary>
    public float CurrentTwist => constraints.Count > 2 && constraints[2] is TwistAngle twist ? twist.Angle.Degree : 0f;
}

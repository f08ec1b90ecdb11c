using Crownhold.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Crownhold.Engine.Physics;

/// <summary>A hinge (knee, elbow, door): the bodies turn about the axis only, within the angle limits when used.</summary>
[ContentType]
public sealed class HingeJoint : Joint
{
    public bool useLimits = true;

    /// <summary>Limits in degrees relative to the starting pose.</summary>
    public float minAngle = -90f;

    public float maxAngle = 90f;

    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;

    internal override void Build(Jitter2.World world, RigidBody self, RigidBody other)
    {
        var limit = useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(minAngle, maxAngle), -179f, 179f), Math.Clamp(MathF.Max(minAngle, maxAngle), -179f, 179f))
            : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, self, other, worldAnchor.ToJ(), worldAxis.ToJ(), limit, JointDrive.None);
        constraints.Add(hinge.BallSocket);
        constraints.Add(hinge.HingeAngle);
    }

    /// <summary>The current hinge angle in degrees.</summary>
    public float CurrentAngle => hinge is not null && constraints.Count > 0 ? hinge.HingeAngle.Angle.Degree : 0f;
}

namespace Crownhold.Engine.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next physics step, scaled by the mass.</summary>
    Force,

    /// <summary>An instant change of momentum (velocity change = impulse ÷ mass).</summary>
    Impulse,

    /// <summary>A continuous acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

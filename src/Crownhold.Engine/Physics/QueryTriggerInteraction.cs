namespace Crownhold.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As the physics settings say (by default, triggers are reported).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

using System.Numerics;

namespace Crownhold.Game.Units;

/// <summary>What the animation reads from whatever moves a body: units and the king.</summary>
public interface IMovementComponent
{
    /// <summary>Velocity of the visible body, world units per second.</summary>
    Vector3 Velocity { get; }

    /// <summary>The body's forward direction.</summary>
    Vector3 Orientation { get; }
}

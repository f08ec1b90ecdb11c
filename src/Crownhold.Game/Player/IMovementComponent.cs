using System.Numerics;

namespace Crownhold.Game.Units;

/// <summary>Something that walks: what the animation reads to choose and blend its gait.</summary>
public interface IMovementComponent
{
    /// <summary>World units per second of the visible body.</summary>
    Vector3 Velocity { get; }

    /// <summary>The body's forward direction.</summary>
    Vector3 Orientation { get; }
}

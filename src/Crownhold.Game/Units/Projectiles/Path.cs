using System.Numerics;

namespace Crownhold.Game.Units;

/// <summary>A flight path from a start point to a target point, walked by a parameter t.</summary>
public abstract class Path
{
    public Vector3 startPoint;
    public Vector3 target;

    /// <summary>The length measure that sets an arrow's pace: t grows by the arrow's speed over this per second.</summary>
    public abstract float FlightTime { get; }

    /// <summary>The parameter at which the flight has arrived.</summary>
    public abstract float FlightTimeCorrect { get; }

    public abstract Vector3 Evaluate(float t);
}

using System.Numerics;

namespace Crownhold.Game.Units;

/// <summary>A straight line walked from t = 0 at the start to t = 1 at the target, and on beyond.</summary>
public sealed class StraightPath : Path
{
    public StraightPath(Vector3 startPoint, Vector3 target)
    {
        this.startPoint = startPoint;
        this.target = target;
    }

    public override float FlightTime => Vector3.Distance(startPoint, target);

    /// <summary>A straight flight has no arrival: straight arrows never explode.</summary>
    public override float FlightTimeCorrect => throw new InvalidOperationException("A straight path has no arrival parameter.");

    public override Vector3 Evaluate(float t) => startPoint + ((target - startPoint) * t);
}

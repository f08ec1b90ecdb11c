/*
 * Computes a lobbed shot in closed form: the constructor fixes launch speed and arrival time from
 * the end points and the angle, and Evaluate turns seconds since launch into a position. Forward
 * motion follows the straight line to the target, while the rise and fall is added along world Y.
 * Changing a public field later does not recompute the others.
 */
using System.Numerics;

namespace Crownhold.Game.Units;

/// <summary>
/// A ballistic arc under a fixed gravity of 9.8: launched at <see cref="Angle"/> degrees above the
/// line of sight with the speed that brings it down on the target.
/// </summary>
public sealed class ProjectilePath : Path
{
    public const float Gravity = 9.8f;

    public float angle;
    public float speed;
    public Vector3 direction;
    public float heightDiff;
    public float flightTime;
    public float movementDiffY;
    public float movementDiffZ;

    private readonly float sin;
    private readonly float cos;

    public ProjectilePath(Vector3 startPoint, Vector3 targetPoint, float angle)
    {
        this.startPoint = startPoint;
        target = targetPoint;
        this.angle = angle;
        float a = angle * MathF.PI / 180f;
        sin = MathF.Sin(a);
        cos = MathF.Cos(a);
        heightDiff = MathF.Abs(startPoint.Y - targetPoint.Y);
        float d = Vector3.Distance(startPoint, targetPoint);
        // Solves d = speed² * sin(2a) / 9.8 for the speed; 9.8 units at 45 degrees give speed 9.8
        // and a flightTime of about 1.41.
        speed = MathF.Sqrt(MathF.Abs(d * Gravity / MathF.Sin(2f * a)));
        flightTime = d / (cos * speed);
        direction = d <= 1e-5f ? Vector3.Zero : (targetPoint - startPoint) / d;
        movementDiffY = speed * sin;
        movementDiffZ = speed * cos;
    }

    public float Angle => angle;

    public float Speed => speed;

    public Vector3 Direction => direction;

    public float HeightDiff => heightDiff;

    public Vector3 StartPoint => startPoint;

    /// <summary>
    /// Time to come down heightDiff below the launch height (19.6 is twice gravity); with equal
    /// heights it matches flightTime.
    /// </summary>
    public override float FlightTime =>
        MathF.Abs(speed * (sin + MathF.Sqrt((sin * sin) + (MathF.Abs(heightDiff) * 19.6f / (speed * speed)))) / Gravity);

    public override float FlightTimeCorrect => flightTime;

    public override Vector3 Evaluate(float t) =>
        startPoint + (direction * (speed * cos * t)) + new Vector3(0f, (speed * sin * t) - (0.5f * Gravity * t * t), 0f);
}

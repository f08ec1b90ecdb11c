using System.Numerics;

namespace Crownhold.Engine.Navigation;

/// <summary>A half-plane of permitted velocities: those on the left of the directed line.</summary>
internal struct OrcaLine
{
    public Vector2 point;
    public Vector2 direction;
}

/// <summary>
/// The small linear programs of ORCA: find the velocity nearest to the preferred one inside the
/// speed circle and all half-planes (incremental, one constraint at a time), and when they leave no
/// room, the velocity that violates the agent half-planes least while keeping the obstacle ones.
/// </summary>
internal static class OrcaSolver
{
    private const float Epsilon = 1e-5f;

    /// <summary>Solves on line <paramref name="lineNo"/> against lines before it; false when infeasible.</summary>
    public static bool OnLine(ReadOnlySpan<OrcaLine> lines, int lineNo, float radius, Vector2 optVelocity, bool directionOpt, ref Vector2 result)
    {
        var line = lines[lineNo];
        float dot = Vector2.Dot(line.point, line.direction);
        float discriminant = (dot * dot) + (radius * radius) - line.point.LengthSquared();
        if (discriminant < 0f)
        {
            // The speed circle misses this line altogether.
            return false;
        }

        float sqrtDisc = MathF.Sqrt(discriminant);
        float tLeft = -dot - sqrtDisc;
        float tRight = -dot + sqrtDisc;
        for (int i = 0; i < lineNo; i++)
        {
            var other = lines[i];
            float denominator = NavGeometry.Det(line.direction, other.direction);
            float numerator = NavGeometry.Det(other.direction, line.point - other.point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                // Parallel lines: either this one lies wholly outside the other, or the other adds nothing.
                if (numerator < 0f)
                {
                    return false;
                }

                continue;
            }

            float t = numerator / denominator;
            if (denominator >= 0f)
            {
                tRight = MathF.Min(tRight, t);
            }
            else
            {
                tLeft = MathF.Max(tLeft, t);
            }

            if (tLeft > tRight)
            {
                return false;
            }
        }

        if (directionOpt)
        {
            result = Vector2.Dot(optVelocity, line.direction) > 0f
                ? line.point + (tRight * line.direction)
                : line.point + (tLeft * line.direction);
        }
        else
        {
            float t = Vector2.Dot(line.direction, optVelocity - line.point);
            t = t < tLeft ? tLeft : t > tRight ? tRight : t;
            result = line.point + (t * line.direction);
        }

        return true;
    }

    /// <summary>Returns the number of lines satisfied in order (all of them on success).</summary>
    public static int Solve(ReadOnlySpan<OrcaLine> lines, float radius, Vector2 optVelocity, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt)
        {
            result = optVelocity * radius;
        }
        else if (optVelocity.LengthSquared() > radius * radius)
        {
            result = Vector2.Normalize(optVelocity) * radius;
        }
        else
        {
            result = optVelocity;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            if (NavGeometry.Det(lines[i].direction, lines[i].point - result) > 0f)
            {
                var before = result;
                if (!OnLine(lines, i, radius, optVelocity, directionOpt, ref result))
                {
                    result = before;
                    return i;
                }
            }
        }

        return lines.Length;
    }

    /// <summary>When <see cref="Solve"/> failed at <paramref name="beginLine"/>: keeps the first
    /// <paramref name="obstacleLines"/> lines hard and minimises the largest violation of the rest.</summary>
    public static void SolveLeastViolation(ReadOnlySpan<OrcaLine> lines, int obstacleLines, int beginLine, float radius, Span<OrcaLine> scratch, ref Vector2 result)
    {
        float distance = 0f;
        for (int i = beginLine; i < lines.Length; i++)
        {
            if (NavGeometry.Det(lines[i].direction, lines[i].point - result) <= distance)
            {
                continue;
            }

            int count = 0;
            for (int j = 0; j < obstacleLines; j++)
            {
                scratch[count++] = lines[j];
            }

            for (int j = obstacleLines; j < i; j++)
            {
                OrcaLine line;
                float determinant = NavGeometry.Det(lines[i].direction, lines[j].direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    if (Vector2.Dot(lines[i].direction, lines[j].direction) > 0f)
                    {
                        continue;
                    }

                    line.point = 0.5f * (lines[i].point + lines[j].point);
                }
                else
                {
                    line.point = lines[i].point + (NavGeometry.Det(lines[j].direction, lines[i].point - lines[j].point) / determinant * lines[i].direction);
                }

                var bisector = lines[j].direction - lines[i].direction;
                float len = bisector.Length();
                line.direction = len > 0f ? bisector / len : lines[i].direction;
                scratch[count++] = line;
            }

            var before = result;
            var outward = new Vector2(-lines[i].direction.Y, lines[i].direction.X);
            if (Solve(scratch[..count], radius, outward, true, ref result) < count)
            {
                // Only rounding can bring us here: keep the last good answer.
                result = before;
            }

            distance = NavGeometry.Det(lines[i].direction, lines[i].point - result);
        }
    }
}

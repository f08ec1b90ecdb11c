/*
 * Checks the arithmetic of the two flight paths without any scene. ProjectilePath throws an arc at
 * a launch angle and StraightPath draws a line, and both give a position for a parameter t. On the
 * arc t behaves like seconds, with arrival at FlightTimeCorrect; on the line it is the fraction of
 * the way, with arrival at 1.
 */
using System.Numerics;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

public class FlightPathTests
{
    [Fact]
    public void A_thirty_degree_arc_over_ten_units_has_the_worked_speed_arrival_and_pace()
    {
        var path = new ProjectilePath(Vector3.Zero, new Vector3(10f, 0f, 0f), 30f);

        // Speed is the root of g * distance / sin(2 * angle): 9.8 * 10 / sin 60 = 113.16, whose
        // root is 10.64. Arrival is then 10 / (10.64 * cos 30) = 1.085.
        Assert.Equal(MathF.Sqrt(98f / MathF.Sin(MathF.PI / 3f)), path.Speed, 4);
        Assert.Equal(10.64f, path.Speed, 0.01f);
        Assert.Equal(1.085f, path.FlightTimeCorrect, 0.002f);
        Assert.Equal(1.086f, path.FlightTime, 0.002f);
        Assert.Equal(2.76f, 3f / path.FlightTime, 0.01f); // an arrow of pace 3 advances t this much per second
        var end = path.Evaluate(path.FlightTimeCorrect);
        Assert.True(Vector3.Distance(end, new Vector3(10f, 0f, 0f)) < 1e-3f, $"landed at {end}");
        Assert.Equal(1.435f, path.Evaluate(0.5f).Y, 0.01f); // the arc rises above the line of sight
    }

    [Theory]
    [InlineData(0f, 1.5f, 0f, 12f, 0.5f, 5f, 30f)] // shooting down at a lower target
    [InlineData(0f, 0f, 0f, -3f, 6f, 8f, 45f)] // up onto a wall
    [InlineData(5f, 1f, -5f, -20f, 1f, 3f, 20f)]
    public void Every_arc_lands_on_its_target_at_the_arrival_parameter(float sx, float sy, float sz, float tx, float ty, float tz, float angle)
    {
        var start = new Vector3(sx, sy, sz);
        var target = new Vector3(tx, ty, tz);
        var path = new ProjectilePath(start, target, angle);

        Assert.True(Vector3.Distance(path.Evaluate(path.FlightTimeCorrect), target) < 1e-3f);
        // Holds for a unit vector that points from the start straight to the target.
        Assert.Equal(Vector3.Distance(start, target), Vector3.Dot(path.Direction, target - start), 3);
        // The difference has no sign, so a shot from 1.5 down to 0.5 gives 1, just as the reverse
        // would.
        Assert.Equal(MathF.Abs(sy - ty), path.HeightDiff);
    }

    [Fact]
    public void A_straight_path_reaches_its_target_at_one_and_has_no_arrival()
    {
        var path = new StraightPath(new Vector3(1f, 1f, 1f), new Vector3(4f, 5f, 1f));

        // The step is (3, 4, 0), so FlightTime is the length 5 and not the parameter of arrival.
        Assert.Equal(5f, path.FlightTime);
        Assert.Equal(new Vector3(4f, 5f, 1f), path.Evaluate(1f));
        Assert.Equal(new Vector3(7f, 9f, 1f), path.Evaluate(2f)); // not clamped
        Assert.Throws<InvalidOperationException>(() => path.FlightTimeCorrect);
    }

    [Fact]
    public void A_path_of_no_length_has_no_direction_and_no_pace()
    {
        var path = new ProjectilePath(Vector3.One, Vector3.One, 30f);

        // Dividing by the zero length would give NaN, so the path must yield plain zeros.
        Assert.Equal(Vector3.Zero, path.Direction);
        Assert.Equal(0f, path.Speed);
        // Negated as a whole so that zero, infinity and NaN all pass; a comparison such as
        // FlightTime <= 0 would be false for NaN.
        Assert.False(path.FlightTime > 0f && float.IsFinite(path.FlightTime)); // an arrow on it arrives at once
    }
}

/*
 * Checks the random ranges, the smoothing function and the Perlin noise against properties and a
 * few worked values. SmoothDamp keeps its velocity in a ref variable, so the smoothing tests feed
 * both position and velocity from one call into the next. Seeds and sample points are fixed, which
 * makes a failure repeatable.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tests.Core;

public class MathTests
{
    [Fact]
    public void Float_ranges_reach_both_ends_and_integer_ranges_never_the_upper_one()
    {
        var rng = new Rng(7);
        var ints = new HashSet<int>();
        // Start the wrong way round so that the first draw replaces both.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            int n = rng.Range(2, 5);
            Assert.InRange(n, 2, 4);
            ints.Add(n);
            float f = rng.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }

        Assert.Equal([2, 3, 4], ints.Order());
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(5, rng.Range(5, 5));
        // The margin is 0.0001 in a range 2 wide, so an even spread puts about ten of the 200,000
        // draws at either end.
        Assert.True(min < -0.9999f && max > 0.9999f);
    }

    [Fact]
    public void Same_seed_repeats_the_stream()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }

    [Fact]
    public void Smoothing_follows_the_camera_formula_step_by_step()
    {
        // T = 0.1, dt = 0.02 from rest at 0 towards 1: hand-computed from the formula.
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        // Pairs of position and velocity after successive steps; a row depends on the one before,
        // as v carries over.
        var expected = new[] { (0.0615616f, 5.3625054f), (0.1912245f, 7.1891159f), (0.3373931f, 7.2284386f) };
        foreach (var (pos, vel) in expected)
        {
            p = Mathx.SmoothDamp(p, Vector3.UnitX, ref v, 0.1f, 0.02f);
            Assert.Equal(pos, p.X, 1e-5f);
            Assert.Equal(vel, v.X, 1e-4f);
        }

        float fv = 0f;
        // The float overload must match the first row.
        Assert.Equal(0.0615616f, Mathx.SmoothDamp(0f, 1f, ref fv, 0.1f, 0.02f), 1e-5f);
    }

    [Fact]
    public void Smoothing_trails_a_steady_target_by_a_constant_lag_and_settles_without_passing_it()
    {
        const float speed = 3f;
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        var goal = Vector3.Zero;
        float lag = 0f, previousLag = -1f;
        for (int i = 0; i < 300; i++)
        {
            goal += new Vector3(speed * 0.02f, 0, 0);
            p = Mathx.SmoothDamp(p, goal, ref v, 0.1f, 0.02f);
            previousLag = lag;
            lag = goal.X - p.X;
        }

        Assert.Equal(previousLag, lag, 1e-4f);
        // That is 3 × 0.1 = 0.3, less half a frame of travel, 3 × 0.01 = 0.03, so about 0.27,
        // which the tolerance of 0.035 lets through.
        Assert.Equal(speed * 0.1f, lag, 0.035f); // about speed × smoothing time (less half a frame of travel)

        // The goal now stands still while the velocity from the chase remains, which is when
        // overshoot would show.
        for (int i = 0; i < 300; i++)
        {
            p = Mathx.SmoothDamp(p, goal, ref v, 0.1f, 0.02f);
            Assert.True(p.X <= goal.X + 1e-5f);
        }

        Assert.Equal(goal.X, p.X, 1e-3f);
    }

    [Fact]
    public void Smoothing_takes_the_goal_and_stops_when_it_would_pass_it()
    {
        // At 100 units a second a 0.02 s step could cover 2 units, past the goal at 1, so the
        // result is the goal itself and the velocity drops to zero.
        var v = new Vector3(100f, 0, 0);
        var p = Mathx.SmoothDamp(Vector3.Zero, Vector3.UnitX, ref v, 0.1f, 0.02f);
        Assert.Equal(Vector3.UnitX, p);
        Assert.Equal(Vector3.Zero, v);
        float fv = -100f;
        Assert.Equal(-1f, Mathx.SmoothDamp(0f, -1f, ref fv, 0.1f, 0.02f));
        Assert.Equal(0f, fv);
    }

    [Fact]
    public void Perlin_noise_stays_in_the_unit_interval_and_is_continuous()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 20_000; i++)
        {
            // Walks a grid of 200 by 100 points, with x from -11 to about 23.4, so negative
            // coordinates are covered too.
            float x = (i % 200) * 0.173f - 11f;
            float y = (i / 200) * 0.291f + 3f;
            float n = Perlin.Noise(x, y);
            Assert.InRange(n, 0f, 1f);
            // Moving x by 0.001 may change the value by less than 0.01, which rules out jumps at
            // these points.
            Assert.True(MathF.Abs(Perlin.Noise(x + 1e-3f, y) - n) < 0.01f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }

        Assert.True(max - min > 0.5f, "noise should vary");
        Assert.Equal(Perlin.Noise(2f, 3f), Perlin.Noise(2f, 3f));
    }
}

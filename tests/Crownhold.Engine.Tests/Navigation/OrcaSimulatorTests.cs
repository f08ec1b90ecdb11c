/*
 * Drives OrcaSimulator directly, with no scene around it: agents are added to a fresh simulator,
 * given a preferred velocity before each Step, and judged by the positions they reach. The ring
 * tests share Circle, which builds the crowd, and SteerToGoals, which must run before each step
 * and also tells whether everyone has arrived. The random numbers come from an Rng built with a
 * constant, so a run can be repeated exactly. The neighbour test moves nobody towards a goal; it
 * checks the simulator's search against a brute-force one.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;

namespace Crownhold.Engine.Tests.Navigation;

public class OrcaSimulatorTests
{
    // Big enough to break the perfect symmetry of the ring, small against the walking speed.
    private const float Nudge = 0.01f;

    /// <summary>
    /// Shared by the crowd and by the checks on it: radius is also the arrival distance in
    /// SteerToGoals and half the allowed spacing in WorstOverlap, so changing it shifts all three.
    /// The maxSpeed of 2 is twice the preferred speed of 1, which leaves agents room to speed up
    /// while dodging.
    /// </summary>
    private static readonly OrcaAgentSettings Crowd = new()
    {
        radius = 1.5f,
        maxSpeed = 2f,
        neighbourDist = 15f,
        maxNeighbours = 10,
        timeHorizon = 10f,
        timeHorizonObst = 10f,
    };

    /// <summary>Agents on a circle, each bound for the opposite point.</summary>
    private static (OrcaSimulator sim, Vector2[] goals) Circle(int n, float circleRadius)
    {
        var sim = new OrcaSimulator();
        var goals = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            // The ring is centred on the origin, so the opposite point is simply -p: with n = 4
            // and a radius of 70, agent 0 starts at (70, 0) and heads for (-70, 0). goals[i]
            // belongs to the agent added i-th, the pairing SteerToGoals relies on.
            var p = circleRadius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            sim.AddAgent(p, Crowd);
            goals[i] = -p;
        }

        return (sim, goals);
    }

    /// <summary>Heads each agent for its goal at speed 1, nudged a little so that the perfectly
    /// symmetric crowd does not stall in the middle.</summary>
    private static bool SteerToGoals(OrcaSimulator sim, Vector2[] goals, Rng rng)
    {
        // Arrival is judged on the positions before this round's steering takes effect. One agent
        // more than a radius (1.5) from its goal is enough to turn the answer false, but the loop
        // still runs on, since the others need their velocities too.
        bool all = true;
        for (int i = 0; i < sim.Count; i++)
        {
            var toGoal = goals[i] - sim.GetPosition(i);
            if (toGoal.LengthSquared() > Crowd.radius * Crowd.radius)
            {
                all = false;
            }

            // Within one unit of the goal the offset itself becomes the velocity, so an agent 0.4
            // away asks for speed 0.4 and eases in. This also keeps a zero offset away from
            // Normalize, which would give NaN.
            var pref = toGoal.LengthSquared() > 1f ? Vector2.Normalize(toGoal) : toGoal;
            // Two numbers are drawn per agent, arrived or not, so the random sequence depends only
            // on the crowd size and the number of calls. The tests that compare two runs need
            // that.
            float angle = rng.Range(0f, 2f * MathF.PI);
            pref += rng.Range(0f, Nudge) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            sim.SetPreferredVelocity(i, pref);
        }

        return all;
    }

    /// <summary>
    /// Checks each pair once and returns the deepest overlap: centres 2.9 apart with radii of 1.5
    /// give 0.1. Starting from 0 means a crowd with gaps everywhere reports 0, not a negative
    /// number.
    /// </summary>
    private static float WorstOverlap(OrcaSimulator sim)
    {
        float worst = 0;
        for (int i = 0; i < sim.Count; i++)
        {
            for (int j = i + 1; j < sim.Count; j++)
            {
                float overlap = (2 * Crowd.radius) - Vector2.Distance(sim.GetPosition(i), sim.GetPosition(j));
                worst = MathF.Max(worst, overlap);
            }
        }

        return worst;
    }

    [Fact]
    public void A_hundred_agents_on_a_circle_all_cross_to_the_other_side_without_overlapping()
    {
        // Neighbours on this ring start about 4.4 apart, more than the diameter of 3, so any
        // overlap measured later arises during the crossing.
        var (sim, goals) = Circle(100, 70f);
        var rng = new Rng(9);
        float worst = 0;
        int steps = 0;
        while (!SteerToGoals(sim, goals, rng))
        {
            // The count goes up inside the assertion, which also ends the loop if the crowd jams
            // for good.
            Assert.True(++steps < 5000, $"not every agent arrived after {steps} steps");
            sim.Step(0.1f);
            worst = MathF.Max(worst, WorstOverlap(sim));
        }

        Assert.True(worst <= 0.05f * Crowd.radius, $"agents overlapped by {worst} at step {steps}");
        // The ring is 140 across, which takes 1400 steps at speed 1 and 0.1 a step. Arrival counts
        // from 1.5 out, so a straight, unhindered walk would need about 1385; the bound also
        // expects the crowd to lose a little time.
        Assert.True(steps > 140 / 0.1f, "they cannot have crossed faster than their preferred speed");
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions()
    {
        Vector2[] Run()
        {
            var (sim, goals) = Circle(60, 45f);
            var rng = new Rng(4);
            for (int s = 0; s < 200; s++)
            {
                SteerToGoals(sim, goals, rng);
                sim.Step(0.1f);
            }

            var result = new Vector2[sim.Count];
            for (int i = 0; i < sim.Count; i++)
            {
                result[i] = sim.GetPosition(i);
            }

            return result;
        }

        // Each Run builds its own simulator and Rng, so nothing carries over. The positions are
        // compared exactly, without a tolerance.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_crowd_worked_out_on_several_threads_moves_exactly_as_on_one()
    {
        Vector2[] Run(int chunk)
        {
            // 700 agents on this ring start only about 1.1 apart and so already overlap. That does
            // no harm here, because the two runs are compared with each other and not checked for
            // spacing.
            var (sim, goals) = Circle(700, 120f);
            sim.parallelChunk = chunk;
            sim.parallelFrom = 0;
            var rng = new Rng(5);
            for (int s = 0; s < 60; s++)
            {
                SteerToGoals(sim, goals, rng);
                sim.Step(0.25f);
            }

            return [.. Enumerable.Range(0, sim.Count).Select(sim.GetPosition)];
        }

        // 700 agents cannot fill a chunk of int.MaxValue, while chunks of 16 cut them into 44.
        // Equality is exact, so a result that depended on how the work was divided would fail.
        Assert.Equal(Run(int.MaxValue), Run(16));
    }

    [Fact]
    public void A_locked_agent_stays_put_and_is_walked_around()
    {
        var sim = new OrcaSimulator();
        var settings = OrcaAgentSettings.Default;
        // The 0.01 offset keeps the walker from meeting the blocker exactly head-on, where neither
        // side would be the better way round.
        int walker = sim.AddAgent(new Vector2(-6, 0.01f), settings);
        int blocker = sim.AddAgent(Vector2.Zero, settings);
        sim.SetLocked(blocker, true);
        var goal = new Vector2(6, 0);
        float closest = float.MaxValue;
        for (int s = 0; s < 400 && Vector2.Distance(sim.GetPosition(walker), goal) > 0.1f; s++)
        {
            var toGoal = goal - sim.GetPosition(walker);
            sim.SetPreferredVelocity(walker, toGoal.Length() > 2f * 0.05f ? Vector2.Normalize(toGoal) * 2f : toGoal / 0.05f);
            // The blocker is told to walk too, so finding it still at zero shows that the lock
            // overrides its preferred velocity.
            sim.SetPreferredVelocity(blocker, new Vector2(1, 0));
            sim.Step(0.05f);
            closest = MathF.Min(closest, Vector2.Distance(sim.GetPosition(walker), sim.GetPosition(blocker)));
        }

        Assert.Equal(Vector2.Zero, sim.GetPosition(blocker));
        Assert.True(Vector2.Distance(sim.GetPosition(walker), goal) <= 0.1f, $"walker stuck at {sim.GetPosition(walker)}");
        Assert.True(closest >= (2 * settings.radius) - 0.01f, $"walker came within {closest} of the locked agent");
    }

    [Fact]
    public void Walls_hold_an_agent_on_the_walkable_side()
    {
        var sim = new OrcaSimulator();
        var settings = OrcaAgentSettings.Default;
        int agent = sim.AddAgent(new Vector2(0, 0), settings);

        // A wall along x = 3, walkable side (its left) towards -x.
        sim.SetWalls([(new Vector2(3, -10), new Vector2(3, 10))]);
        for (int s = 0; s < 200; s++)
        {
            // The agent pushes into the wall and drifts along it at 0.5. Over 200 steps of 0.05
            // that drift could carry it to Y = 5, still beside the wall, which ends at Y = 10.
            sim.SetPreferredVelocity(agent, new Vector2(2, 0.5f));
            sim.Step(0.05f);
            Assert.True(sim.GetPosition(agent).X <= 3 - settings.radius + 1e-3f, $"step {s}: {sim.GetPosition(agent)}");
        }

        // It slides along the wall rather than stopping dead.
        Assert.True(sim.GetPosition(agent).Y > 3f);
        Assert.True(sim.GetPosition(agent).X > 2.4f);
    }

    /// <summary>
    /// The cases shift which limit decides. Inside the square 44 agents lie closer than 4, so the
    /// maximum of 10 cuts the list; only 20 lie closer than 2.5, so there the range decides and 40
    /// is not reached.
    /// </summary>
    [Theory]
    [InlineData(4f, 10)]
    [InlineData(2.5f, 40)]
    [InlineData(30f, 6)]
    public void Each_agent_finds_its_nearest_neighbours_within_range(float range, int max)
    {
        // A square of agents one metre apart (many at equal distances), a loose cluster, a sparse row
        // whose neighbours lie cells away, a few loners.
        var sim = new OrcaSimulator();
        var rng = new Rng(3);
        var settings = OrcaAgentSettings.Default with { neighbourDist = range, maxNeighbours = max };
        for (int x = 0; x < 20; x++)
        {
            for (int y = 0; y < 20; y++)
            {
                sim.AddAgent(new Vector2(x, y), settings);
            }
        }

        for (int i = 0; i < 150; i++)
        {
            sim.AddAgent(new Vector2(rng.Range(30f, 38f), rng.Range(-5f, 3f)), settings);
        }

        for (int i = 0; i < 30; i++)
        {
            sim.AddAgent(new Vector2((i * 3.3f) + rng.Range(-0.5f, 0.5f), 60f + rng.Range(-1f, 1f)), settings);
        }

        sim.AddAgent(new Vector2(-60f, 50f), settings);
        sim.AddAgent(new Vector2(90f, -40f), settings);
        // Its range of 0.2 falls short of the agent 0.5 away, which does see it in return: the
        // range belongs to the one searching.
        sim.AddAgent(new Vector2(90.5f, -40f), settings with { neighbourDist = 0.2f });
        sim.ComputeVelocities(0.1f);

        var found = new List<float>();
        for (int self = 0; self < sim.Count; self++)
        {
            var p = sim.GetPosition(self);
            float own = sim.GetSettings(self).neighbourDist;
            // The brute-force answer: strictly inside the agent's own range, itself left out,
            // nearest first, cut to the maximum.
            var expected = Enumerable.Range(0, sim.Count)
                .Where(o => o != self)
                .Select(o => Vector2.DistanceSquared(p, sim.GetPosition(o)))
                .Where(d => d < own * own)
                .Order()
                .Take(max)
                .ToList();
            int n = sim.FindNeighbours(self);
            found.Clear();
            for (int k = 0; k < n; k++)
            {
                // Distances are compared instead of agent numbers, since in the square several
                // neighbours are equally far away and either order is right. NeighbourAt takes no
                // agent, so it must be read before the next FindNeighbours call.
                found.Add(Vector2.DistanceSquared(p, sim.GetPosition(sim.NeighbourAt(k))));
            }

            Assert.True(expected.SequenceEqual(found), $"agent {self} at {p}: expected [{string.Join(", ", expected)}], found [{string.Join(", ", found)}]");
        }
    }
}

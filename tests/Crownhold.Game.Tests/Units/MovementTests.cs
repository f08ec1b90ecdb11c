/*
 * Tests path following, warping, slowing and mutual avoidance of units on the fixture's ground.
 * Walker spawns an enemy and runs one step, and the tests then steer either its NavigationAgent
 * directly or the UnitMovement above it. Paths do not arrive in the call that asks for them, so
 * tests step frame by frame and watch HasPath change. Frame counts stand for time at 60 steps per
 * second.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitTests;

public sealed class MovementTests : IDisposable
{
    private readonly UnitFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The step lets the unit's components start before a test gives them orders.
    /// </summary>
    private (Enemy unit, NavigationAgent agent) Walker(Vector3 at)
    {
        var unit = f.Spawn<Enemy>(at);
        f.host.Step();
        return (unit, unit.GetComponent<NavigationAgent>()!);
    }

    /// <summary>
    /// A move of 0.4 is below the half-unit threshold and keeps the old target, while 0.6 replaces
    /// it. Forcing skips the threshold, which is also why the first target is set with force.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, false)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.4f, true, true)]
    public void A_new_target_replaces_the_old_only_beyond_half_a_unit_or_when_forced(float offset, bool force, bool replaced)
    {
        var (_, agent) = Walker(Vector3.Zero);
        var first = new Vector3(5, 0, 0);
        agent.SetTarget(first, true);
        agent.SetTarget(first + new Vector3(0, 0, offset), force);
        Assert.Equal(replaced ? first + new Vector3(0, 0, offset) : first, agent.Target);
    }

    [Fact]
    public void Stop_drops_the_path_and_says_so()
    {
        var (_, agent) = Walker(Vector3.Zero);
        agent.SetTarget(new Vector3(8, 0, 0), true);
        // Waits up to half a second for the path, because Stop would otherwise have nothing to
        // drop.
        for (int i = 0; i < 30 && !agent.HasPath; i++)
        {
            f.host.Step();
        }

        Assert.True(agent.HasPath);
        agent.Stop();
        Assert.False(agent.HasPath);
        Assert.Equal(1, f.host.log.Count("Stop"));
    }

    /// <summary>
    /// The path to a spot the agent already occupies ends almost at once, so each new query shows
    /// up as HasPath turning from false to true. Over 300 frames, or 5 s, that gives four or five
    /// rises about 60 frames apart.
    /// </summary>
    [Fact]
    public void An_agent_standing_at_its_target_still_queries_a_path_every_second()
    {
        var (unit, agent) = Walker(new Vector3(1, 0, 1));
        agent.SetTarget(unit.transform.position, true);
        var starts = new List<int>();
        bool had = agent.HasPath;
        for (int i = 0; i < 300; i++)
        {
            f.host.Step();
            if (agent.HasPath && !had)
            {
                starts.Add(i);
            }

            had = agent.HasPath;
        }

        Assert.InRange(starts.Count, 4, 5);
        for (int i = 1; i < starts.Count; i++)
        {
            Assert.InRange(starts[i] - starts[i - 1], 59, 62);
        }
    }

    [Fact]
    public void A_walked_path_finishes_within_about_045_of_its_last_corner_and_the_agent_then_stands()
    {
        var (unit, agent) = Walker(Vector3.Zero);
        var goal = new Vector3(0, 0, 6);
        unit.Movement!.MoveTo(goal);
        bool hadPath = false;
        for (int i = 0; i < 600 && !(hadPath && !agent.HasPath); i++)
        {
            f.host.Step();
            // Only a path whose last corner is the goal counts, so a path to some other place that
            // ends early cannot finish the loop.
            hadPath |= agent.HasPath && Vector3.Distance(agent.PathCorners![^1], goal) < 0.01f;
        }

        Assert.True(hadPath && !agent.HasPath);
        float left = Vector3.Distance(unit.transform.position, goal);
        // The agent gives up its path before reaching the goal, so code that waits for arrival
        // must allow for about 0.45 units.
        Assert.InRange(left, 0.2f, 0.45f);
        Assert.True(Vector3.Dot(unit.transform.forward, Vector3.UnitZ) > 0.99f);
        var at = agent.CurrentPosition;
        f.host.StepSeconds(0.5f);
        // The agent's own position must not change at all, while the unit's transform may differ
        // from it slightly and gets a margin of 0.05.
        Assert.Equal(at, agent.CurrentPosition);
        Assert.True(Vector3.Distance(unit.transform.position, at) < 0.05f);
    }

    /// <summary>
    /// The point at x = 25 lies off the mesh, so the unit lands on the mesh's edge, between 19 and
    /// 20. With no mesh the warp leaves it where it was.
    /// </summary>
    [Theory]
    [InlineData(true, 25f, 19f)]
    [InlineData(false, 25f, 25f)]
    public void Warp_lands_on_the_nearest_mesh_triangle_and_does_nothing_without_one(bool withMesh, float to, float expectedX)
    {
        if (!withMesh)
        {
            // Done before the unit is spawned, so the agent never sees a usable area.
            foreach (var area in SceneQuery.FindAll<NavArea>())
            {
                area.enabled = false;
            }
        }

        var (unit, agent) = Walker(new Vector3(2, 0, 2));
        agent.Warp(new Vector3(to, 0, 0));
        if (withMesh)
        {
            Assert.InRange(unit.transform.position.X, expectedX, 20f);
            Assert.Equal(unit.transform.position, agent.CurrentPosition);
        }
        else
        {
            Assert.Equal(new Vector3(2, 0, 2), unit.transform.position);
        }
    }

    /// <summary>
    /// Two slows of 0.6 add up to 1.2 and are capped at 1, which stops both the agent and its
    /// animation. After the 2 s hold the slow falls by 2 per second: about 0.6 is left at 2.2 s,
    /// and it is gone by 2.5 s.
    /// </summary>
    [Fact]
    public void Slows_stack_to_a_stop_are_held_then_wear_off_at_two_per_second()
    {
        var (unit, agent) = Walker(Vector3.Zero);
        var movement = unit.Movement!;
        var animator = unit.GetComponentInChildren<UnitAnimatorPlayer>()!;
        var reported = new List<float>();
        movement.OnMovementSlowChange += reported.Add;
        movement.AddSlow(0.6f, 2f);
        movement.AddSlow(0.6f, 2f);
        f.host.Step();

        Assert.Equal(1f, movement.MovementSlow);
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(0f, animator.TimeScale);
        f.host.StepSeconds(2.2f);
        Assert.InRange(movement.MovementSlow, 0.5f, 0.75f);
        f.host.StepSeconds(0.4f);
        Assert.Equal(0f, movement.MovementSlow);
        Assert.Equal(3f, agent.Speed);
        Assert.Equal(1f, animator.TimeScale);
        // Zero is reported once and as the last value, so listeners can take it as the end of the
        // slow and get no repeats after it.
        Assert.Equal(1, reported.Count(v => v == 0f));
        Assert.Equal(0f, reported[^1]);
    }

    [Fact]
    public void A_unit_that_cannot_be_slowed_keeps_its_speed()
    {
        var (unit, agent) = Walker(Vector3.Zero);
        unit.Movement!.cannotBeSlowed = true;
        unit.Movement.AddSlow(0.8f, 1f);
        // Twelve steps are 0.2 s, well inside the 1 s slow, so a slow that had been accepted would
        // still show.
        f.host.Step(12);
        Assert.Equal(0f, unit.Movement.MovementSlow);
        Assert.Equal(3f, agent.Speed);
        Assert.Equal(0f, unit.SlowAmount);
    }

    /// <summary>
    /// The two walk towards each other almost head-on, 0.2 apart in z, so they have to swerve. At
    /// speed 3 the 12 units take about 4 s, and 360 frames leave 2 s for the detour. The end check
    /// asks for 5 and not 6 because a unit stops short of its goal.
    /// </summary>
    [Fact]
    public void Units_walking_across_each_other_do_not_overlap()
    {
        var a = Walker(new Vector3(-6, 0, 0.1f));
        var b = Walker(new Vector3(6, 0, -0.1f));
        a.unit.Movement!.MoveTo(new Vector3(6, 0, 0));
        b.unit.Movement!.MoveTo(new Vector3(-6, 0, 0));
        float closest = float.MaxValue;
        for (int i = 0; i < 360; i++)
        {
            f.host.Step();
            // The smallest gap over all frames is kept, since an overlap in the middle would not
            // show in the final positions.
            closest = MathF.Min(closest, Vector3.Distance(a.unit.transform.position, b.unit.transform.position));
        }

        Assert.True(closest > 0.72f, $"closest {closest}");
        Assert.True(a.unit.transform.position.X > 5f && b.unit.transform.position.X < -5f);
    }
}

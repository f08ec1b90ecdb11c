/*
 * Checks when routines resume, in what order, and what ends them. The constructor opens a scene
 * with one Owner component, and the tests start routines on it and step the host frame by frame.
 * After waits once and then acts, Count ticks once a frame without end, and Outer and Inner form a
 * nested pair. Since the frame length is fixed, the number of steps tells exactly how much time
 * has passed.
 */
using System.Collections;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Core;

/// <summary>Frames of 0.125 s keep the timings exact.</summary>
public sealed class RoutineTests : IDisposable
{
    private readonly GameHost host = new(frameTime: 0.125f);
    private readonly Owner owner;

    public RoutineTests()
    {
        // Puts the cap on a frame's time well above 0.125 s, and above the 0.25 s that a time
        // scale of 2 makes of it.
        host.runtime.time.maximumDeltaTime = 1f;
        host.NewScene();
        owner = new SceneObject("owner").AddComponent<Owner>();
    }

    public void Dispose() => host.Dispose();

    private static IEnumerator After(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Game_seconds_resume_on_the_first_frame_at_or_after_the_wait()
    {
        float resumedAt = -1f;
        owner.StartRoutine(After(Wait.Seconds(0.5f), () => resumedAt = Time.time));
        // Three frames make 0.375 s, still short of 0.5; the fourth reaches it exactly.
        host.Step(3);
        Assert.Equal(-1f, resumedAt);
        host.Step();
        Assert.Equal(0.5f, resumedAt);
    }

    [Fact]
    public void Under_time_scale_zero_real_seconds_resume_and_game_seconds_do_not()
    {
        Time.timeScale = 0f;
        bool real = false, game = false;
        owner.StartRoutine(After(Wait.RealSeconds(0.5f), () => real = true));
        owner.StartRoutine(After(Wait.Seconds(0.5f), () => game = true));
        // Four frames are 0.5 real seconds but no game time at all.
        host.Step(4);
        Assert.True(real);
        Assert.False(game);
        Time.timeScale = 2f;
        // At double speed two frames give 2 × 0.25 = 0.5 game seconds, the whole wait, as nothing
        // had counted while time stood still.
        host.Step(2);
        Assert.True(game);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_its_condition_holds_and_nested_routines_finish_first()
    {
        int frames = 0;
        var steps = new List<string>();
        owner.StartRoutine(After(Wait.Until(() => frames >= 3), () => steps.Add("until at " + frames)));
        owner.StartRoutine(Outer(steps));
        for (int i = 0; i < 5; i++)
        {
            // Raised before the step, so the condition first holds in the third frame.
            frames++;
            host.Step();
        }

        // Inner needs two frames, and Outer continues as soon as it ends, ahead of the third
        // frame's "until at 3".
        Assert.Equal(["inner 1", "inner 2", "outer", "until at 3"], steps);
    }

    private static IEnumerator Outer(List<string> steps)
    {
        yield return Inner(steps);
        steps.Add("outer");
    }

    private static IEnumerator Inner(List<string> steps)
    {
        yield return null;
        steps.Add("inner 1");
        yield return null;
        steps.Add("inner 2");
    }

    [Fact]
    public void Physics_step_waits_resume_inside_the_next_physics_step()
    {
        bool inStep = false;
        owner.StartRoutine(After(Wait.PhysicsStep, () => inStep = Time.inFixedTimeStep));
        host.Step();
        Assert.True(inStep);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_them()
    {
        int a = 0, b = 0, c = 0;
        var ha = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        host.Step(2);
        owner.StopRoutine(ha);
        host.Step(2);
        owner.StopAllRoutines();
        var hc = owner.StartRoutine(Count(() => c++));
        host.Step(2);

        // The first routine ran for two frames, the second for four until all were stopped, and
        // the third for the last two; stopping all does not block later starts.
        Assert.Equal((2, 4, 2), (a, b, c));
        Assert.False(ha.isRunning);
        Assert.True(hc.isRunning);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("disable component")]
    [InlineData("destroy object")]
    public void Routines_die_with_their_object_or_component(string how)
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var c = child.AddComponent<Owner>();
        int count = 0;
        // The two frames that follow bring the count to 2 before the owner is switched off or
        // destroyed.
        var handle = c.StartRoutine(Count(() => count++));
        host.Step(2);

        switch (how)
        {
            case "deactivate object": child.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": c.enabled = false; break;
            default: World.Destroy(child); break;
        }

        host.Step(3);
        // A destroyed object cannot come back, so only the other three cases are switched on
        // again.
        if (how != "destroy object")
        {
            // Coming back does not revive the routine.
            child.SetActive(true);
            parent.SetActive(true);
            c.enabled = true;
            host.Step(2);
        }

        Assert.False(handle.isRunning);
        Assert.Equal(how == "destroy object" ? 3 : 2, count); // a deferred destroy lets that frame run out
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        owner.sceneObject.SetActive(false);
        // A refused start still returns a handle, one that is not running, and logs an error
        // instead of throwing.
        var handle = owner.StartRoutine(Count(() => { }));
        Assert.False(handle.isRunning);
        Assert.Contains("Routine not started: 'owner' is inactive.", host.log.Errors);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        // Waits one frame first, so the exception is thrown inside Step, which must log it and
        // carry on.
        var handle = owner.StartRoutine(After(null, () => throw new InvalidOperationException("broken")));
        host.Step();
        Assert.False(handle.isRunning);
        Assert.Contains(host.log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            // Yielding before the tick means that starting the routine counts nothing; the first
            // tick comes with the next frame.
            yield return null;
            tick();
        }
    }

    private sealed class Owner : Component
    {
    }
}

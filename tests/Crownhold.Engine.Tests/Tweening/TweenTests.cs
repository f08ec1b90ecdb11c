/*
 * Plays tweens frame by frame through a GameHost and checks the values, callbacks and running
 * count they leave behind. A test creates tweens, calls host.Step to let a known amount of time
 * pass, then compares the animated value with one worked out by hand. Tweens are not updated
 * directly: they register themselves when made and the host's frames drive them. The tests cover
 * timing, sequences, the ways a tween can end, loops, start values, rotation, punch and shake, and
 * failing callbacks.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Tweening;

namespace Crownhold.Engine.Tests.Tweening;

/// <summary>Frames of 0.125 s (exact in binary) keep the timing assertions free of rounding noise.</summary>
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Eight steps make one second, so Step(4) is 0.5 s.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly GameHost host = new(frameTime: Frame);

    public TweenTests()
    {
        // Keeps the cap on frame time well above one frame; a cap under 0.125 would shorten each
        // step and shift the expected values.
        host.runtime.time.maximumDeltaTime = 1f;
        host.NewScene();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Position_tween_reaches_its_end_after_its_duration_and_is_removed()
    {
        var t = new SceneObject("box").transform;
        t.position = new Vector3(1, 0, 0);
        bool done = false;
        var tween = t.TweenPosition(new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done = true);

        // A tween made between frames already moves in the first step. Four steps are 0.5 s of 1
        // s, so X is 1 + (5 - 1) * 0.5 = 3.
        host.Step(4);
        Assert.Equal(3f, t.position.X, 1e-5f);
        Assert.False(done);
        host.Step(4);
        Assert.Equal(new Vector3(5, 0, 0), t.position);
        Assert.True(done);
        Assert.False(tween.isActive);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_delay_postpones_the_start()
    {
        float value = 0f;
        // No ease is set. The first 0.5 s is used up by the delay, and halfway through the tween
        // out-quad gives 1 - 0.5² = 0.75 where linear would give 0.5.
        Tween.To(() => value, v => value = v, 1f, 1f).SetDelay(0.5f);
        host.Step(4);
        Assert.Equal(0f, value);
        host.Step(4);
        Assert.Equal(0.75f, value, 1e-5f);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_on_the_next_frame()
    {
        float value = 0f;
        var maker = new SceneObject("maker").AddComponent<OnceInUpdate>();
        // The tween is made inside Update, so that frame must not advance it. Two more frames are
        // 0.25 s of 0.5 s, hence 0.5; had the making frame counted, the value would already be
        // 0.25 after the first step.
        maker.action = () => Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0f, value);
        host.Step(2);
        Assert.Equal(0.5f, value, 1e-5f);
        host.Step(2);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Sequence_places_append_join_insert_interval_and_callbacks_in_time()
    {
        float a = 0, b = 0, c = 0;
        var calls = new List<(string name, float time)>();
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))           // 0 .. 0.5
            .Join(Tween.To(() => b, v => b = v, 1f, 0.25f).SetEase(Ease.Linear))            // 0 .. 0.25
            .AppendInterval(0.25f)                                                           // 0.5 .. 0.75
            .AppendCallback(() => calls.Add(("after-interval", Time.time)))                  // 0.75
            .Append(Tween.To(() => a, v => a = v, 3f, 0.5f).SetEase(Ease.Linear))           // 0.75 .. 1.25, starts from 1
            .Insert(0.25f, Tween.To(() => c, v => c = v, 1f, 0.25f).SetEase(Ease.Linear))   // 0.25 .. 0.5
            .InsertCallback(0.375f, () => calls.Add(("inserted", Time.time)));
        seq.OnComplete(() => calls.Add(("complete", Time.time)));
        // Only the appended parts add up: 0.5 + 0.25 + 0.5. The joined and inserted ones end
        // within that span and do not lengthen it.
        Assert.Equal(1.25f, seq.duration, 1e-6f);

        host.Step(2); // 0.25
        // At exactly 0.25 b has ended, while c has only reached its start and is still 0.
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        host.Step(1); // 0.375
        Assert.Equal(0.5f, c, 1e-6f);
        host.Step(3); // 0.75
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        host.Step(2); // 1.0: the second tween of a started from the first one's end
        // The start value is read when the tween begins, not when the sequence is built: halfway
        // from 1 to 3 is 2, whereas a start of 0 would give 1.5.
        Assert.Equal(2f, a, 1e-5f);
        host.Step(2);
        Assert.Equal(3f, a);
        // Callbacks run by their place in time, not by the order they were added: "inserted" was
        // added last but fires first. Nothing was stepped before, so Time.time equals the position
        // in the sequence.
        Assert.Equal([("inserted", 0.375f), ("after-interval", 0.75f), ("complete", 1.25f)], calls);
        Assert.False(seq.isActive);
    }

    [Fact]
    public void Kill_with_complete_runs_the_completion_once_and_jumps_to_the_end()
    {
        var t = new SceneObject("box").transform;
        int completed = 0, killed = 0;
        var tween = t.TweenScale(2f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(2);

        // The first call jumps to the end and fires both callbacks. The two calls after it meet an
        // ended tween and must do nothing, and so must the frames that follow.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        tween.Complete();
        host.Step(10);

        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal((1, 1), (completed, killed));
    }

    [Fact]
    public void Kill_without_complete_stops_where_it_is_and_skips_the_completion()
    {
        float value = 0f;
        bool completed = false;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        host.Step(4);
        tween.Kill();
        host.Step(8);
        // Stays at the 0.5 reached after four frames, although the next eight would have covered
        // the rest.
        Assert.Equal(0.5f, value, 1e-5f);
        Assert.False(completed);
    }

    /// <summary>
    /// Kill(complete: true) and Complete(withCallbacks: true) both set the end values and run
    /// OnComplete once. They differ in the callback placed inside the sequence, which only the
    /// second one runs.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_sets_end_values_and_runs_inner_callbacks_only_when_asked()
    {
        foreach (bool withCallbacks in new[] { false, true })
        {
            float a = 0f;
            int inner = 0, done = 0;
            var seq = Tween.Sequence()
                .Append(Tween.To(() => a, v => a = v, 1f, 1f))
                .AppendCallback(() => inner++)
                .Append(Tween.To(() => a, v => a = v, 4f, 1f))
                .OnComplete(() => done++);
            // One frame is 0.125 s, well before the inner callback at 1 s, so a count of 1 can
            // come only from the completion.
            host.Step();

            if (withCallbacks)
            {
                seq.Complete(withCallbacks: true);
            }
            else
            {
                seq.Kill(complete: true);
            }

            // 2.5 s is longer than the whole 2 s sequence, so a second run of the callbacks would
            // show in the counts.
            host.Step(20);
            Assert.Equal(4f, a);
            Assert.Equal((withCallbacks ? 1 : 0, 1), (inner, done));
        }
    }

    [Fact]
    public void Real_time_tweens_and_delayed_calls_run_while_the_time_scale_is_zero()
    {
        // Game time stands still from here, but the host's frames still pass 0.125 s of real time
        // each.
        Time.timeScale = 0f;
        float game = 0f, real = 0f;
        bool realCall = false, gameCall = false;
        Tween.To(() => game, v => game = v, 1f, 0.5f);
        Tween.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(realTime: true);
        Tween.DelayedCall(0.5f, () => realCall = true, realTime: true);
        Tween.DelayedCall(0.5f, () => gameCall = true);

        host.Step(4);

        Assert.Equal((0f, 1f), (game, real));
        Assert.True(realCall);
        Assert.False(gameCall);
        Time.timeScale = 1f;
        // The game-time call gained nothing while time stood still, so it needs its full 0.5 s
        // now.
        host.Step(4);
        Assert.True(gameCall);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_quietly()
    {
        var obj = new SceneObject("doomed");
        bool completed = false;
        obj.transform.TweenPosition(Vector3.One, 1f).OnComplete(() => completed = true);
        obj.transform.PunchScale(Vector3.One, 1f);
        float other = 0f;
        var seq = Tween.Sequence()
            .Append(obj.transform.TweenScale(3f, 0.5f))
            .Append(Tween.To(() => other, v => other = v, 1f, 0.5f));
        // Stops at 0.25 s, with the position, punch and first sequence tweens all still under way.
        host.Step(2);

        World.DestroyImmediate(obj);
        // 1.25 s covers the 0.75 s the sequence has left, with its second tween still to play.
        host.Step(10);

        Assert.False(completed);
        Assert.Equal(1f, other); // the sequence goes on without the destroyed object's tween
        Assert.False(seq.isActive);
        Assert.Empty(host.log.Errors);
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_on_it_including_untargeted_sequences_that_animate_it()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.transform.TweenPosition(Vector3.One, 1f);
        var seq = Tween.Sequence().Append(a.transform.TweenScale(2f, 1f));
        var keep = b.transform.TweenScale(2f, 1f);
        float value = 0f;
        var material = new object();
        var byObject = Tween.To(() => value, v => value = v, 1f, 1f).SetTarget(material);

        // Two are counted, the position tween and the sequence; the scale tween nested in the
        // sequence does not count separately.
        Assert.Equal(2, Tween.Kill(a));            // by the scene object: finds tweens of its transform
        // No frame is stepped in this test, so the 1 read below comes from the completing kill
        // itself.
        Assert.Equal(1, Tween.Kill(material, complete: true));

        Assert.False(seq.isActive);
        Assert.False(byObject.isActive);
        Assert.Equal(1f, value);
        Assert.True(keep.isActive);
    }

    [Fact]
    public void Restart_loops_repeat_and_yoyo_loops_come_back()
    {
        float r = 0f, y = 0f;
        int steps = 0;
        Tween.To(() => r, v => r = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        host.Step(5); // 0.625: second loop, 0.125 in
        // Both are 0.125 s into a second loop of 0.5 s. The restarting one has climbed to 0.25
        // again, while the yoyo one has come down from 1 to 0.75.
        Assert.Equal((0.25f, 0.75f), (r, y));
        host.Step(3);
        Assert.Equal(0f, y);
        host.Step(4);
        // Three loops of 0.5 s end after 12 frames; the last loop counts as a step too.
        Assert.Equal((1f, 3), (r, steps));
        Assert.Equal(0, Tween.RunningCount);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        host.Step(100);
        Assert.True(tween.isActive);
        // An endless tween has no last loop to jump to, so the test asks only that it ends, not
        // which value it leaves.
        tween.Kill(complete: true);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_plays_back_and_relative_adds_to_the_start()
    {
        var t = new SceneObject("box").transform;
        t.localPosition = new Vector3(0, 2, 0);
        // From swaps the ends at once: the position jumps to 5 before any frame has run, then
        // plays back to the 2 it had.
        t.TweenLocalPosition(new Vector3(0, 5, 0), 0.5f).From();
        Assert.Equal(new Vector3(0, 5, 0), t.localPosition);
        float v = 10f;
        // Relative makes the 5 an offset from the start, so the tween ends at 10 + 5 = 15.
        Tween.To(() => v, x => v = x, 5f, 0.5f).SetRelative();
        host.Step(4);
        Assert.Equal(new Vector3(0, 2, 0), t.localPosition);
        Assert.Equal(15f, v);
    }

    [Fact]
    public void Custom_curve_drives_the_progress()
    {
        float value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(p => p * p * p);
        host.Step(4);
        // Half the time gives 0.5³ = 0.125 of the way to 10.
        Assert.Equal(1.25f, value, 1e-5f);
    }

    [Fact]
    public void Euler_tween_turns_the_short_way()
    {
        var t = new SceneObject("turret").transform;
        t.localEulerAngles = new Vector3(0, 350, 0);
        t.TweenLocalEuler(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // The short way from 350 to 10 is 20 degrees up through 360, so the middle is 0;
        // interpolating the plain numbers would pass 180. DeltaAngle makes 0 and 360 compare as
        // equal.
        Assert.Equal(0f, Mathematics.Mathx.DeltaAngle(0f, t.localEulerAngles.Y), 1e-3f);
    }

    [Fact]
    public void Punch_and_shake_move_away_and_end_exactly_where_they_started()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        a.localScale = new Vector3(1, 2, 1);
        b.localPosition = new Vector3(3, 1, 0);
        a.PunchScale(new Vector3(0.2f), 0.5f, vibrato: 10, elasticity: 1f);
        b.ShakePosition(0.5f, strength: 0.5f, vibrato: 20);
        float maxScale = 0f, maxOffset = 0f;
        // Samples the first three of the four frames that 0.5 s takes, while both effects are
        // still away from rest. The two steps after the loop run past the end.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, MathF.Abs(a.localScale.X - 1f));
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(b.localPosition, new Vector3(3, 1, 0)));
        }

        host.Step(2);
        Assert.InRange(maxScale, 0.01f, 0.2001f);
        // Each axis may be off by up to the strength, so the farthest corner lies 0.5 * √3 away.
        // The lower bound shows that it moved at all.
        Assert.InRange(maxOffset, 0.01f, 0.5f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(new Vector3(1, 2, 1), a.localScale);
        Assert.Equal(new Vector3(3, 1, 0), b.localPosition);
    }

    [Fact]
    public void Shake_with_snapping_keeps_whole_numbers()
    {
        var t = new SceneObject("cam").transform;
        t.localPosition = new Vector3(10, 10, 10);
        // The start is a whole number on each axis, so rounded offsets must keep the position
        // whole in all eight frames of the 1 s shake.
        t.ShakePosition(1f, strength: 3f, snapping: true);
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            var p = t.localPosition;
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_go_on()
    {
        float value = 0f;
        // Made before the other tween and due in the first frame, so its exception is thrown while
        // that tween still has to play.
        Tween.DelayedCall(0f, () => throw new InvalidOperationException("boom"));
        Tween.To(() => value, v => value = v, 1f, 0.25f);
        host.Step(2);
        Assert.Equal(1f, value);
        Assert.Contains(host.log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs its action in one Update and then clears it. Without the clearing, each frame would
    /// start another tween on the same value.
    /// </summary>
    private sealed class OnceInUpdate : Component
    {
        public Action? action;

        protected override void Update()
        {
            action?.Invoke();
            action = null;
        }
    }
}

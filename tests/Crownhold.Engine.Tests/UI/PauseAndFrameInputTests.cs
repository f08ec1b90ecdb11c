/*
 * Covers two timing rules of the engine: what a pause stops, and how a press shorter than a frame
 * is reported. The pause test runs a GameHost with a Probe component, takes a snapshot of all
 * counters, steps through a pause and compares. The input tests drive InputState directly, where
 * taps are queued first and become visible at the next BeginFrame. The pointer test goes through a
 * full UI host instead, so it also covers the path from queued pointer events to a button's click.
 */
using System.Collections;
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.Tweening;

namespace Crownhold.Engine.Tests.UI;

/// <summary>The pause clock and presses that begin and end between two frames.</summary>
public class PauseAndFrameInputTests
{
    [Fact]
    public void A_pause_stops_game_time_physics_game_routines_tweens_and_sounds_while_real_time_runs_on()
    {
        using var host = new GameHost();
        host.NewScene();
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        var clip = AudioClip.Silence("hum", 1f);
        var hum = probe.sceneObject.AddComponent<AudioSource>();
        hum.clip = clip;
        hum.playOnAwake = false;
        // These frames let Probe's Start run, so its routines are already going before the sound
        // and the tweens begin.
        host.Step(3);
        hum.Play();
        float gameTween = 0f;
        float realTween = 0f;
        Tween.To(() => gameTween, v => gameTween = v, 1f, 1f);
        // SetUpdate(true) puts this tween on real time; it otherwise matches the one above, so a
        // difference between them comes from the clock.
        Tween.To(() => realTween, v => realTween = v, 1f, 1f).SetUpdate(true);
        host.Step(6);

        // Taken after both tweens have begun but before either can finish, so a later change or
        // standstill is visible in each value.
        var before = (Time.time, probe.fixedSteps, probe.gameTicks, probe.realTicks, gameTween, realTween, Time.activeRealtime, Time.unscaledTime);
        Time.isPaused = true;
        // 120 steps are about two seconds of unscaled time, longer than the one-second clip and
        // tween. The real-time tween therefore ends at exactly 1, and the hum can still be playing
        // only if its voice was held.
        host.Step(120);
        Assert.Equal(before.time, Time.time);
        Assert.Equal(before.fixedSteps, probe.fixedSteps);
        Assert.Equal(before.gameTicks, probe.gameTicks);
        Assert.Equal(before.gameTween, gameTween);
        Assert.Equal(before.activeRealtime, Time.activeRealtime);
        Assert.True(probe.realTicks > before.realTicks + 10, "a real-time routine keeps running");
        Assert.Equal(1f, realTween);
        Assert.True(Time.unscaledTime > before.unscaledTime + 1.9f);

        // The playing voice is held, not ended; a sound started now (a menu click) plays.
        var backend = (NullAudioBackend)host.runtime.GetSystem<AudioSystem>().backend;
        Assert.True(hum.isPlaying);
        Assert.True(backend.IsPaused(hum.voice));
        var click = new SceneObject("Click").AddComponent<AudioSource>();
        click.clip = clip;
        click.playOnAwake = false;
        click.Play();
        host.Step();
        Assert.False(backend.IsPaused(click.voice));

        Time.isPaused = false;
        // Every stopped value has to move on from its snapshot, which shows that the pause
        // suspended the work and did not cancel it.
        host.Step(6);
        Assert.True(Time.time > before.time);
        Assert.True(probe.gameTicks > before.gameTicks);
        Assert.True(probe.fixedSteps > before.fixedSteps);
        Assert.True(gameTween > before.gameTween);
        Assert.False(backend.IsPaused(hum.voice));
    }

    [Fact]
    public void A_key_button_or_mouse_press_released_before_the_frame_counts_as_one_press()
    {
        var state = new InputState();
        int keyDowns = 0;
        int keyUps = 0;
        int buttonDowns = 0;
        int mouseDowns = 0;
        int mouseUps = 0;
        // Plays the part of one game frame: BeginFrame takes in what was queued, then the edges
        // are counted. The counters run on across the whole test, so a press reported in two
        // frames would show up as 2.
        void Frame()
        {
            state.BeginFrame();
            keyDowns += state.GetKeyDown(Key.M) ? 1 : 0;
            keyUps += state.GetKeyUp(Key.M) ? 1 : 0;
            buttonDowns += state.GetButtonDown(GamepadButton.South) ? 1 : 0;
            mouseDowns += state.GetMouseButtonDown(0) ? 1 : 0;
            mouseUps += state.GetMouseButtonUp(0) ? 1 : 0;
        }

        // Down and up again between two polls: the device says "up", the queue says "pressed".
        state.TapKey(Key.M);
        state.TapButton(GamepadButton.South);
        state.TapMouse(0);
        // One frame is not enough: the up edges need time to arrive, and further frames prove that
        // no edge repeats.
        Frame();
        Frame();
        Frame();
        Assert.Equal((1, 1, 1, 1, 1), (keyDowns, keyUps, buttonDowns, mouseDowns, mouseUps));

        // Pressed and still held at the poll: the queue's press and the held key are the same press.
        state.SetRawKey(Key.M, true);
        state.TapKey(Key.M);
        Frame();
        Frame();
        state.SetRawKey(Key.M, false);
        Frame();
        // The totals include the first press, so this one adds exactly one down and one up.
        // Counting the queue and the held key separately would give 3 downs.
        Assert.Equal((2, 2), (keyDowns, keyUps));
    }

    [Fact]
    public void A_pointer_pressed_and_released_inside_one_frame_clicks_once()
    {
        using var f = new UIFixture();
        var button = f.Button("Ok", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick += () => clicks++;
        var p = f.host.ScreenPointOf("Canvas/Ok");
        // Both events are queued before any step, so the UI meets them in the same frame. The
        // extra steps would reveal a second click.
        f.host.PointerDown(p);
        f.host.PointerUp(p);
        f.host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_consumed_press_is_gone_for_later_readers_of_the_frame_only()
    {
        var state = new InputState();
        state.TapKey(Key.Enter);
        state.BeginFrame();
        Assert.True(state.GetKeyDown(Key.Enter));
        state.ConsumeKey(Key.Enter);
        Assert.False(state.GetKeyDown(Key.Enter));
        // Consuming removes only the down edge; the key still reads as held in this frame.
        Assert.True(state.GetKey(Key.Enter));

        // The next press is a new one.
        state.BeginFrame();
        // The frame just begun had no new tap, so the first press can end before this one is
        // queued.
        state.TapKey(Key.Enter);
        state.BeginFrame();
        Assert.True(state.GetKeyDown(Key.Enter));
    }

    /// <summary>
    /// Counts how often each kind of update reaches a component: fixed steps, game-time waits and
    /// real-time waits.
    /// </summary>
    private sealed class Probe : Component
    {
        public int fixedSteps;
        public int gameTicks;
        public int realTicks;

        protected override void Start()
        {
            StartRoutine(Ticks(realTime: false));
            StartRoutine(Ticks(realTime: true));
        }

        protected override void FixedUpdate() => fixedSteps++;

        private IEnumerator Ticks(bool realTime)
        {
            while (true)
            {
                // The wait comes before the count, so a counter rises only once its clock has
                // moved 0.05 s. A stopped game clock leaves that routine parked here.
                yield return realTime ? Wait.RealSeconds(0.05f) : Wait.Seconds(0.05f);
                if (realTime)
                {
                    realTicks++;
                }
                else
                {
                    gameTicks++;
                }
            }
        }
    }
}

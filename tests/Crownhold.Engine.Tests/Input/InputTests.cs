/*
 * Feeds keys, pointers and a joystick into GameHost and checks what the engine's Input reports,
 * frame by frame. For keys, Watch adds a KeyWatcher component whose Update logs one entry per
 * frame, and the tests compare that log with the number of steps. Pointers are read directly after
 * a step, while the joystick is read straight after being set. The alias EngineInput is needed
 * because plain Input would resolve to this namespace.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using EngineInput = Crownhold.Engine.Input.Input;

namespace Crownhold.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly GameHost host = new();

    public InputTests() => host.NewScene();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_and_reports_press_and_release_exactly_once()
    {
        var log = Watch(Key.Y);
        // No release is injected: the key goes up by itself in the second frame.
        host.PressKey(Key.Y);
        host.Step(4);
        Assert.Equal(["down+held", "up", "-", "-"], log);
    }

    [Fact]
    public void A_held_key_presses_once_stays_held_and_releases_once()
    {
        var log = Watch(Key.M);
        host.HoldKey(Key.M);
        host.Step(3);
        // The release shows in the next step as "up" without "held", so a key is never held in its
        // release frame.
        host.ReleaseKey(Key.M);
        host.Step(2);
        Assert.Equal(["down+held", "held", "held", "up", "-"], log);
    }

    [Fact]
    public void Pointers_report_their_press_and_release_frames()
    {
        host.SetPointer(new Vector2(100, 200), down: true, id: 3);
        host.Step();
        var p = EngineInput.pointers.Single(x => x.id == 3);
        Assert.True(p.pressedThisFrame && p.down);
        Assert.Equal(new Vector2(100, 200), p.position);
        host.Step();
        // The pointer is still down here; only the press mark lasts a single frame.
        Assert.False(EngineInput.pointers.Single(x => x.id == 3).pressedThisFrame);
        host.SetPointer(new Vector2(100, 200), down: false, id: 3);
        host.Step();
        // A lifted pointer is still listed in the frame of its release, or Single would throw.
        Assert.True(EngineInput.pointers.Single(x => x.id == 3).releasedThisFrame);

        // Without an id, the pointer also drives the mouse button and position.
        host.SetPointer(new Vector2(5, 6), down: true);
        host.Step();
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(5, 6), EngineInput.mousePosition);
    }

    [Fact]
    public void The_injected_joystick_is_clamped_to_length_one_and_a_broken_value_is_centred_with_a_warning()
    {
        // The length is 5, so dividing by it gives (0.6, 0.8) and keeps the direction.
        host.SetJoystick(new Vector2(3f, 4f));
        Assert.Equal(new Vector2(0.6f, 0.8f), EngineInput.injectedJoystick);
        // One NaN component discards the whole vector, including the valid 1.
        host.SetJoystick(new Vector2(float.NaN, 1f));
        Assert.Equal(Vector2.Zero, EngineInput.injectedJoystick);
        Assert.Contains(host.log.Texts, t => t.Contains("broken injected joystick", StringComparison.Ordinal));
        // Null removes the injection, which differs from injecting a centred stick.
        host.SetJoystick(null);
        Assert.Null(EngineInput.injectedJoystick);
    }

    /// <summary>
    /// Has to be called before the first step. The returned list is the watcher's own, so it keeps
    /// filling as the host steps.
    /// </summary>
    private List<string> Watch(Key key)
    {
        var watcher = new SceneObject("Watcher").AddComponent<KeyWatcher>();
        watcher.key = key;
        return watcher.log;
    }

    private sealed class KeyWatcher : Component
    {
        public Key key;
        public List<string> log = [];

        protected override void Update()
        {
            var parts = new List<string>();
            if (EngineInput.GetKeyDown(key))
            {
                parts.Add("down");
            }

            if (EngineInput.GetKey(key))
            {
                parts.Add("held");
            }

            if (EngineInput.GetKeyUp(key))
            {
                parts.Add("up");
            }

            // A frame without events still adds "-", so an entry's index is its frame number.
            log.Add(parts.Count == 0 ? "-" : string.Join("+", parts));
        }
    }
}

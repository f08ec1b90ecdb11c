/*
 * Plays 900 frames of a kingdom with scripted keyboard, mouse and pointer input, records them
 * through WindowRecorder, and replays the recording to see that the run comes out the same.
 * ScriptedDevices stands where the window's devices would be, and the test moves it on by setting
 * its frame number before each step. The recorder is told of a frame after it has run, with the
 * frame time that step used.
 */
using System.Numerics;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.DevTools.Autoplay;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Autoplay;

[Collection(AutoplayCollection.Name)]
public sealed class WindowRecordingTests
{
    [Fact]
    public void What_a_window_s_keyboard_and_mouse_gave_a_run_replays_to_the_same_checksums()
    {
        const int seed = 3;
        var recording = RecordedNight.NewRecording(seed);
        var devices = new ScriptedDevices();
        Vector3 start, end;
        using (var host = KingdomStart.Start(KingdomScenario.Content, seed, "main"))
        {
            // Both sources are replaced before the first step, so no frame takes its input from
            // anywhere else.
            host.runtime.GetSystem<InputSystem>().backend = devices;
            host.runtime.GetSystem<UISystem>().pointerSource = devices;
            devices.centre = host.ui.screenSize / 2f;
            var recorder = new WindowRecorder(host.runtime, recording);
            host.Step();
            recorder.AfterFrame(host.frameTime);
            start = Level.Instance!.PlayerMovement!.transform.position;
            for (int f = 1; f < 900; f++)
            {
                // A window's frames are never all alike.
                host.frameTime = f % 3 == 0 ? 1f / 50f : 1f / 60f;
                devices.frame = f;
                host.Step();
                recorder.AfterFrame(host.frameTime);
            }

            end = Level.Instance!.PlayerMovement!.transform.position;
        }

        // Guards against an empty success: a run in which the input did nothing could also match.
        // W is down for 200 frames, 67 of 1/50 s and 133 of 1/60 s, about 3.6 seconds of walking.
        Assert.True(Vector3.Distance(start, end) > 2f, $"the held key did not walk the king (from {start} to {end})");
        // The recording goes through its text form first, so a value that loses precision there
        // would show up as a divergence.
        var replayed = Replay.Run(KingdomScenario.Content, InputRecording.Parse(recording.Write()), AutoplayCampaignTests.ContentHash);
        Assert.True(replayed.Matched, replayed.divergence);
        Assert.Equal(recording.FrameCount, replayed.frames);
        Assert.Equal(recording.checksums.Count, replayed.checksumsMatched);
    }

    /// <summary>A player at a window: taps through the adviser's first words, then holds W and moves the mouse.</summary>
    private sealed class ScriptedDevices : IInputBackend, IPointerSource
    {
        public int frame;
        public Vector2 centre;

        public void Poll(InputState state)
        {
            state.SetRawKey(Key.W, frame is >= 500 and < 700);
            // The mouse drifts right by one pixel a frame and jumps back every 40 frames, with no
            // button held.
            state.SetRawMouse(centre + new Vector2(frame % 40, 0f), false, false, false, Vector2.Zero);
            if (frame == 720)
            {
                state.TapKey(Key.D);
            }
        }

        public void Poll(List<PointerEvent> events)
        {
            if (frame is 120 or 260 or 400)
            {
                // Press and release arrive in the same frame, at the centre of the screen.
                events.Add(new PointerEvent(0, PointerEventKind.Down, centre));
                events.Add(new PointerEvent(0, PointerEventKind.Up, centre));
            }
        }
    }
}

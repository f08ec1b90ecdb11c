/*
 * Collects a frame's inputs in one shared list and hands it to a RecordingWriter. In the input
 * phase TapDevices wraps the runtime's backend and pointer source; when polled, the wrappers run
 * the real source first and then report to the Heard methods, which add what is new to the list.
 * RecordWindow adds focus and drawn size when they change. AfterFrame must follow each whole
 * frame, or the inputs of two frames merge into one step and the frame count falls behind.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Records what a window's devices give a run, frame by frame, into a recording (the same format the
/// computer's runs write): it stands between the input backend and the input state, and between the
/// mouse and the UI, writing down what changed; the window's focus and drawn size go in too.
/// </summary>
public sealed class WindowRecorder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();

    private readonly EngineRuntime runtime;
    private readonly RecordingWriter writer;
    private readonly List<RecordedInput> frameInputs = [];
    /// <summary>
    /// Last recorded state, index for index with Keys; it starts with each key up, so a key already
    /// held at the start is recorded as going down.
    /// </summary>
    private readonly bool[] keys = new bool[Keys.Length];
    private readonly bool[] buttons = new bool[Buttons.Length];
    private readonly List<(int, Vector2)> touches = [];
    /// <summary>
    /// No real position equals NaN, so the first poll records the mouse even if it rests at 0, 0
    /// with no button held.
    /// </summary>
    private RecordedInput.Mouse mouse = new(new Vector2(float.NaN), false, false, false);
    private (Vector2 left, Vector2 right) sticks;
    /// <summary>
    /// Null differs from both true and false, so the first frame records the focus; the null screen
    /// size below works the same way.
    /// </summary>
    private bool? focused;
    private Vector2? screenSize;

    public WindowRecorder(EngineRuntime runtime, InputRecording recording)
    {
        this.runtime = runtime;
        writer = new RecordingWriter(recording);
        // WindowReplay registers its callbacks at the same two orders, so inputs and window state
        // are replaced at the points in the phase where they were recorded.
        runtime.AddPhaseCallback(FramePhase.Input, TapDevices, order: -2);
        runtime.AddPhaseCallback(FramePhase.Input, RecordWindow, order: 5);
    }

    public long frames => writer.frame;

    /// <summary>Call after each whole frame with the length the frame was given.</summary>
    public void AfterFrame(float frameTime)
    {
        writer.Frame(frameInputs, frameTime);
        // The list is reused; this is fine because the writer copies the inputs into the step it
        // adds.
        frameInputs.Clear();
    }

    /// <summary>Puts the recorder between the devices and the game (once the window has attached them).</summary>
    private void TapDevices()
    {
        var input = runtime.GetSystem<InputSystem>();
        // Checked each frame, so a backend attached later is wrapped too, while one already
        // wrapped is left alone and its inputs are not recorded twice.
        if (input.backend is not Backend)
        {
            input.backend = new Backend(input.backend, this);
        }

        var ui = runtime.GetSystem<UISystem>();
        if (ui.pointerSource is not Pointers)
        {
            ui.pointerSource = new Pointers(ui.pointerSource, this);
        }
    }

    private void RecordWindow()
    {
        if (focused != runtime.isFocused)
        {
            focused = runtime.isFocused;
            frameInputs.Add(new RecordedInput.Focus(runtime.isFocused));
        }

        var size = runtime.GetSystem<UISystem>().screenSize;
        if (screenSize != size)
        {
            screenSize = size;
            frameInputs.Add(new RecordedInput.ScreenSize(size));
        }
    }

    /// <summary>What the devices left in the input state for this frame, as far as it changed.</summary>
    private void Heard(InputState state)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            if (state.GetRawKey(key) != keys[i])
            {
                // The two states differ here, so flipping the stored one makes it the current one.
                keys[i] = !keys[i];
                frameInputs.Add(new RecordedInput.KeyHeld(key, keys[i]));
            }

            // A key pressed and let go between two frames can leave the held state unchanged, so
            // the tap is recorded on its own.
            if (state.HasKeyTap(key))
            {
                frameInputs.Add(new RecordedInput.KeyTap(key));
            }
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            var button = Buttons[i];
            if (state.GetRawButton(button) != buttons[i])
            {
                buttons[i] = !buttons[i];
                frameInputs.Add(new RecordedInput.ButtonHeld(button, buttons[i]));
            }

            if (state.HasButtonTap(button))
            {
                frameInputs.Add(new RecordedInput.ButtonTap(button));
            }
        }

        var now = new RecordedInput.Mouse(state.RawMousePosition, state.GetRawMouse(0), state.GetRawMouse(1), state.GetRawMouse(2));
        if (now != mouse)
        {
            mouse = now;
            frameInputs.Add(now);
        }

        for (int b = 0; b < 3; b++)
        {
            if (state.HasMouseTap(b))
            {
                frameInputs.Add(new RecordedInput.MouseTap(b));
            }
        }

        // Scroll is an amount for this frame, not a state, so it is recorded whenever it isn't
        // zero, even if equal to the last. It has to come after the mouse entry: on replay a Mouse
        // passes a zero scroll, and a Scroll reuses the last Mouse given.
        if (state.RawScroll != Vector2.Zero)
        {
            frameInputs.Add(new RecordedInput.Scroll(state.RawScroll));
        }

        if ((state.leftStick, state.rightStick) != sticks)
        {
            sticks = (state.leftStick, state.rightStick);
            frameInputs.Add(new RecordedInput.Sticks(sticks.left, sticks.right));
        }

        HeardTouches(state.RawTouches);
    }

    private void HeardTouches(IReadOnlyList<Pointer> raw)
    {
        bool same = raw.Count == touches.Count;
        for (int i = 0; same && i < raw.Count; i++)
        {
            // Compared place by place, so the same fingers in another order count as a change.
            same = touches[i] == (raw[i].id, raw[i].position);
        }

        if (same)
        {
            return;
        }

        touches.Clear();
        foreach (var t in raw)
        {
            touches.Add((t.id, t.position));
        }

        // The record gets its own copy, since the touches list is cleared and refilled on the next
        // change. When the last finger lifts, an empty list is recorded.
        frameInputs.Add(new RecordedInput.Touches([.. touches]));
    }

    private void Heard(PointerEvent e) => frameInputs.Add(e.kind switch
    {
        PointerEventKind.Down => new RecordedInput.Pointer(RecordedInput.Pointer.Down, e.position),
        PointerEventKind.Move => new RecordedInput.Pointer(RecordedInput.Pointer.Move, e.position),
        PointerEventKind.Up => new RecordedInput.Pointer(RecordedInput.Pointer.Up, e.position),
        _ => new RecordedInput.Wheel(e.position, e.wheel),
    });

    private sealed class Backend(IInputBackend? devices, WindowRecorder recorder) : IInputBackend
    {
        public void Poll(InputState state)
        {
            // The devices must fill the state before it is compared, or changes would be recorded
            // a frame late. With no devices the state is still read.
            devices?.Poll(state);
            recorder.Heard(state);
        }
    }

    private sealed class Pointers(IPointerSource? mouse, WindowRecorder recorder) : IPointerSource
    {
        public void Poll(List<PointerEvent> events)
        {
            // The list may already hold events from elsewhere; with two in it and one added by the
            // source, only index 2 is recorded.
            int first = events.Count;
            mouse?.Poll(events);
            for (int i = first; i < events.Count; i++)
            {
                recorder.Heard(events[i]);
            }
        }
    }
}

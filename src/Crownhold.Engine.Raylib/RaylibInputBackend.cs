/*
 * Feeds an InputState from raylib once per Poll call, in a fixed sequence: held keys, queued key
 * presses, mouse, touches, then gamepad 0. Static tables pair engine keys and buttons with
 * raylib's, and the key table serves both directions, since KeyOf searches it backwards. Mouse and
 * touch positions are flipped so that y grows upwards from the bottom edge. Left clicks too short
 * for raylib's state come from an X11ClickWatcher, started by the first Poll and released by
 * Dispose.
 */
using System.Numerics;
using Crownhold.Engine.Input;
using Raylib_cs;
using EngineButton = Crownhold.Engine.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Crownhold.Engine.Raylib;

/// <summary>Reads keyboard, mouse, touches and the first gamepad from raylib each frame.</summary>
public sealed class RaylibInputBackend : IInputBackend, IDisposable
{
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();

    private static readonly (EngineButton button, RlButton raylib)[] ButtonMap =
    [
        (EngineButton.South, RlButton.RightFaceDown),
        (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft),
        (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1),
        (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.Select, RlButton.MiddleLeft),
        (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.DpadUp, RlButton.LeftFaceUp),
        (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft),
        (EngineButton.DpadRight, RlButton.LeftFaceRight),
    ];

    /// <summary>
    /// Reused by each Poll. Its length caps the touches reported, so an eleventh finger is ignored.
    /// </summary>
    private readonly (int, Vector2)[] touches = new (int, Vector2)[10];
    private X11ClickWatcher? clicks;
    /// <summary>
    /// Set before the one start attempt, so a null watcher is not retried on later polls.
    /// </summary>
    private bool clicksTried;

    /// <summary>A left click went down and up again between the last two frames (the UI's mouse source replays it).</summary>
    public static bool leftTapThisFrame { get; private set; }

    /// <summary>Sticks inside this radius read as centred.</summary>
    public float stickDeadZone = 0.15f;

    public void Poll(InputState state)
    {
        foreach (var (key, raylib) in KeyMap)
        {
            state.SetRawKey(key, Raylib_cs.Raylib.IsKeyDown(raylib));
        }

        // raylib's key state only holds where a key is at the poll, so a key pressed and released
        // between two frames reads as never pressed; its queue of presses still has it.
        for (int raylibKey = Raylib_cs.Raylib.GetKeyPressed(); raylibKey != 0; raylibKey = Raylib_cs.Raylib.GetKeyPressed())
        {
            // A key missing from the map has already left the queue by now, so it is dropped and
            // the loop goes on.
            if (KeyOf((KeyboardKey)raylibKey) is { } key)
            {
                // A key still held is queued too, so on its first poll it gets both the raw down
                // state and a tap.
                state.TapKey(key);
            }
        }

        // Raylib measures y down from the top: with a height of 720, a y of 700 becomes 20.
        int height = Raylib_cs.Raylib.GetRenderHeight();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        state.SetRawMouse(
            new Vector2(mouse.X, height - mouse.Y),
            Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle),
            Raylib_cs.Raylib.GetMouseWheelMoveV());

        // Assigned on each poll, so a true value lasts only until the next one. It needs the
        // unflipped mouse position.
        leftTapThisFrame = SubFrameClick(mouse, height);
        if (leftTapThisFrame)
        {
            // SetRawMouse has just reported the left button as up in this case; the tap is what
            // carries the click.
            state.TapMouse(0);
        }

        int count = Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), touches.Length);
        for (int i = 0; i < count; i++)
        {
            var p = Raylib_cs.Raylib.GetTouchPosition(i);
            touches[i] = (Raylib_cs.Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }

        // The slice hides entries left from earlier polls, and is empty when nothing touches.
        state.SetRawTouches(touches.AsSpan(0, count));

        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            // Raylib's stick y grows downwards; the game's grows upwards.
            var left = new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var right = new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            state.SetRawSticks(DeadZone(left), DeadZone(right));
            foreach (var (button, raylib) in ButtonMap)
            {
                state.SetRawButton(button, Raylib_cs.Raylib.IsGamepadButtonDown(0, raylib));
            }
        }
        else
        {
            // Without a pad, sticks and mapped buttons are still written, so one unplugged
            // mid-press reads as released.
            state.SetRawSticks(Vector2.Zero, Vector2.Zero);
            foreach (var (button, _) in ButtonMap)
            {
                state.SetRawButton(button, false);
            }
        }
    }

    public void Dispose() => clicks?.Dispose();

    /// <summary>Whether the X server saw a left press that raylib's state missed, over this focused window.</summary>
    private bool SubFrameClick(Vector2 mouse, int height)
    {
        if (!clicksTried)
        {
            clicksTried = true;
            clicks = X11ClickWatcher.TryStart();
        }

        if (clicks is null)
        {
            return false;
        }

        // Drained before the tests below, so a press they reject is not left to count in a later
        // poll.
        var (presses, _) = clicks.Drain();
        // A press raylib noticed already reaches the state through SetRawMouse; replaying it would
        // count it twice.
        bool seen = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        bool over = Raylib_cs.Raylib.IsWindowFocused() && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib_cs.Raylib.GetRenderWidth() && mouse.Y < height;
        return presses > 0 && !seen && over;
    }

    private static Key? KeyOf(KeyboardKey raylib)
    {
        foreach (var (key, k) in KeyMap)
        {
            if (k == raylib)
            {
                return key;
            }
        }

        return null;
    }

    /// <summary>
    /// Compares squared lengths and does not rescale: at 0.15, (0.1, 0.1) gives 0.02 &lt; 0.0225
    /// and becomes zero, while (0.1, 0.12) gives 0.0244 and passes unchanged.
    /// </summary>
    private Vector2 DeadZone(Vector2 v) => v.LengthSquared() < stickDeadZone * stickDeadZone ? Vector2.Zero : v;

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            // The three loops need letters, digits and function keys to be consecutive and in the
            // same order in both enums; reordering Key would silently mispair them.
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        ]);
        return [.. map];
    }
}

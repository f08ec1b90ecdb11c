using System.Numerics;
using Crownhold.Engine.Input;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>One input a player gives between two frames.</summary>
public abstract record RecordedInput
{
    /// <summary>The on-screen joystick's direction; null lets go of it.</summary>
    public sealed record Joystick(Vector2? direction) : RecordedInput;

    /// <summary>A press and release of the pointer at a screen pixel.</summary>
    public sealed record Tap(Vector2 pixel) : RecordedInput;

    /// <summary>The pointer pressed, moved or let go at a screen pixel (a finger's drag).</summary>
    public sealed record Pointer(char phase, Vector2 pixel) : RecordedInput
    {
        public const char Down = 'd';
        public const char Move = 'm';
        public const char Up = 'u';
    }

    /// <summary>A key tapped for one frame.</summary>
    public sealed record KeyTap(Key key) : RecordedInput;

    // What a window's devices gave, as they changed (the keyboard's keys held, the gamepad, the mouse).

    /// <summary>A key went down or up on the keyboard.</summary>
    public sealed record KeyHeld(Key key, bool down) : RecordedInput;

    /// <summary>A gamepad button went down or up.</summary>
    public sealed record ButtonHeld(GamepadButton button, bool down) : RecordedInput;

    /// <summary>A gamepad button pressed and let go between two frames.</summary>
    public sealed record ButtonTap(GamepadButton button) : RecordedInput;

    /// <summary>The mouse moved or a button of it went down or up (pixels from the bottom left).</summary>
    public sealed record Mouse(Vector2 position, bool left, bool right, bool middle) : RecordedInput;

    /// <summary>A mouse button clicked between two frames.</summary>
    public sealed record MouseTap(int button) : RecordedInput;

    /// <summary>The mouse wheel turned during the frame.</summary>
    public sealed record Scroll(Vector2 delta) : RecordedInput;

    /// <summary>The gamepad's sticks moved.</summary>
    public sealed record Sticks(Vector2 left, Vector2 right) : RecordedInput;

    /// <summary>The fingers on a touch screen now.</summary>
    public sealed record Touches(IReadOnlyList<(int id, Vector2 position)> touches) : RecordedInput;

    /// <summary>The wheel turned over the UI at a screen pixel.</summary>
    public sealed record Wheel(Vector2 pixel, float notches) : RecordedInput;

    /// <summary>The window got or lost the keyboard focus.</summary>
    public sealed record Focus(bool focused) : RecordedInput;

    /// <summary>The size the frame is drawn at changed (the UI is laid out for it).</summary>
    public sealed record ScreenSize(Vector2 size) : RecordedInput;
}

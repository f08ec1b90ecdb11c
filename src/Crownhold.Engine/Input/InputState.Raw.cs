using System.Numerics;

namespace Crownhold.Engine.Input;

/// <summary>Read access to the raw device state a backend left for the next frame (what a recording of the devices keeps).</summary>
public sealed partial class InputState
{
    public bool GetRawKey(Key key) => rawKeys[(int)key];

    /// <summary>A tap of the key waits for the next frame.</summary>
    public bool HasKeyTap(Key key) => tapKeys[(int)key];

    public bool GetRawButton(GamepadButton button) => rawButtons[(int)button];

    public bool HasButtonTap(GamepadButton button) => tapButtons[(int)button];

    public Vector2 RawMousePosition => rawMousePosition;

    public bool GetRawMouse(int button) => (uint)button < 3 && rawMouse[button];

    public bool HasMouseTap(int button) => (uint)button < 3 && tapMouse[button];

    /// <summary>Wheel movement waiting for the next frame.</summary>
    public Vector2 RawScroll => rawScroll;

    public IReadOnlyList<Pointer> RawTouches => rawTouches;
}

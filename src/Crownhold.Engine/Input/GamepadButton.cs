namespace Crownhold.Engine.Input;

/// <summary>Gamepad buttons (the common layout: south is A / cross).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

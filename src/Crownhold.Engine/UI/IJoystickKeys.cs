using System.Numerics;

namespace Crownhold.Engine.UI;

/// <summary>Keyboard and gamepad state for the joystick (the input backend implements it).</summary>
public interface IJoystickKeys
{
    bool IsDown(SteerKey key);

    /// <summary>The first gamepad's left stick, x right and y up, or zero without a gamepad.</summary>
    Vector2 leftStick { get; }
}

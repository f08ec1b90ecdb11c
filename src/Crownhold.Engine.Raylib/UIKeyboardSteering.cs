using System.Numerics;
using Crownhold.Engine.UI;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>WASD, the arrow keys and the first gamepad's left stick for joysticks.</summary>
public sealed class UIKeyboardSteering : IJoystickKeys
{
    public Vector2 leftStick
    {
        get
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(0))
            {
                return Vector2.Zero;
            }

            // Gamepad y grows downward; steering y grows forward.
            return new Vector2(
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
    }

    public bool IsDown(SteerKey key) => Raylib_cs.Raylib.IsKeyDown(key switch
    {
        SteerKey.W => KeyboardKey.W,
        SteerKey.A => KeyboardKey.A,
        SteerKey.S => KeyboardKey.S,
        SteerKey.D => KeyboardKey.D,
        SteerKey.Up => KeyboardKey.Up,
        SteerKey.Left => KeyboardKey.Left,
        SteerKey.Down => KeyboardKey.Down,
        _ => KeyboardKey.Right,
    });
}

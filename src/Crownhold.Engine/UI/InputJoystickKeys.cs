using System.Numerics;
using Crownhold.Engine.Input;

namespace Crownhold.Engine.UI;

/// <summary>Steers joysticks from the engine's input: WASD, the arrow keys and the left stick.</summary>
public sealed class InputJoystickKeys : IJoystickKeys
{
    public Vector2 leftStick => Input.Input.leftStick;

    public bool IsDown(SteerKey key) => Input.Input.GetKey(key switch
    {
        SteerKey.W => Key.W,
        SteerKey.A => Key.A,
        SteerKey.S => Key.S,
        SteerKey.D => Key.D,
        SteerKey.Up => Key.UpArrow,
        SteerKey.Left => Key.LeftArrow,
        SteerKey.Down => Key.DownArrow,
        _ => Key.RightArrow,
    });
}

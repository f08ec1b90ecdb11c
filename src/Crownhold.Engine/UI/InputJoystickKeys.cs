using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;

namespace Crownhold.Engine.UI;

/// <summary>Steers joysticks from the engine's input: the player's move keys (WASD unless rebound), the arrow keys and the left stick.</summary>
public sealed class InputJoystickKeys : IJoystickKeys
{
    public Vector2 leftStick => Input.Input.leftStick;

    public bool IsDown(SteerKey key)
    {
        var bindings = EngineRuntime.Current?.GetSystem<MoveBindings>();
        return Input.Input.GetKey(key switch
        {
            SteerKey.W => bindings?.Get(MoveDirection.Up) ?? Key.W,
            SteerKey.A => bindings?.Get(MoveDirection.Left) ?? Key.A,
            SteerKey.S => bindings?.Get(MoveDirection.Down) ?? Key.S,
            SteerKey.D => bindings?.Get(MoveDirection.Right) ?? Key.D,
            SteerKey.Up => Key.UpArrow,
            SteerKey.Left => Key.LeftArrow,
            SteerKey.Down => Key.DownArrow,
            _ => Key.RightArrow,
        });
    }
}

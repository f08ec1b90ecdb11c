using System.Numerics;
using Crownhold.Engine.Input;

namespace Crownhold.Engine.Hosting;

/// <summary>Input injection for tests: keys, pointers and the joystick direction.</summary>
public sealed partial class GameHost
{
    private InputState InputState => runtime.GetSystem<InputSystem>().state;

    /// <summary>The key is down in the next frame and up again in the one after.</summary>
    public void PressKey(Key key) => InputState.TapKey(key);

    /// <summary>The key stays down from the next frame until released.</summary>
    public void HoldKey(Key key) => InputState.HoldKey(key, true);

    public void ReleaseKey(Key key) => InputState.HoldKey(key, false);

    /// <summary>The gamepad's left stick (clamped to length 1); it stays until changed.</summary>
    public void SetStick(Vector2 left) => InputState.SetRawSticks(left, Vector2.Zero);

    /// <summary>The gamepad button is down in the next frame and up again in the one after.</summary>
    public void PressButton(GamepadButton button) => InputState.TapButton(button);

    /// <summary>Places a pointer (id -1 is the mouse) in pixels from the bottom left; it stays until changed.</summary>
    public void SetPointer(Vector2 position, bool down, int id = Engine.Input.InputState.MouseId) => InputState.InjectPointer(id, position, down);

    /// <summary>The direction the on-screen joystick reports (clamped to length 1); null gives control back.</summary>
    public void SetJoystick(Vector2? direction)
    {
        InputState.InjectJoystick(direction);
        ui.injectedJoystick = direction;
    }
}

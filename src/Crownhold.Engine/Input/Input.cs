using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Input;

/// <summary>The current runtime's input: keys, mouse, touches, wheel and gamepad.</summary>
public static class Input
{
    private static InputState? State => EngineRuntime.Current?.GetSystem<InputSystem>().state;

    /// <summary>Held this frame.</summary>
    public static bool GetKey(Key key) => State?.GetKey(key) ?? false;

    /// <summary>Went down this frame.</summary>
    public static bool GetKeyDown(Key key) => State?.GetKeyDown(key) ?? false;

    /// <summary>Went up this frame.</summary>
    public static bool GetKeyUp(Key key) => State?.GetKeyUp(key) ?? false;

    public static bool GetMouseButton(int button) => State?.GetMouseButton(button) ?? false;

    public static bool GetMouseButtonDown(int button) => State?.GetMouseButtonDown(button) ?? false;

    public static bool GetMouseButtonUp(int button) => State?.GetMouseButtonUp(button) ?? false;

    /// <summary>Pixels from the bottom left of the window.</summary>
    public static Vector2 mousePosition => State?.mousePosition ?? Vector2.Zero;

    public static Vector2 mouseScrollDelta => State?.scrollDelta ?? Vector2.Zero;

    /// <summary>The mouse (id -1) and every touch.</summary>
    public static IReadOnlyList<Pointer> pointers => State?.Pointers ?? [];

    public static bool GetButton(GamepadButton button) => State?.GetButton(button) ?? false;

    public static bool GetButtonDown(GamepadButton button) => State?.GetButtonDown(button) ?? false;

    public static bool GetButtonUp(GamepadButton button) => State?.GetButtonUp(button) ?? false;

    /// <summary>Marks this frame's press of the key as taken: later readers in the frame see no press.</summary>
    public static void ConsumeKey(Key key) => State?.ConsumeKey(key);

    public static void ConsumeButton(GamepadButton button) => State?.ConsumeButton(button);

    public static Vector2 leftStick => State?.leftStick ?? Vector2.Zero;

    public static Vector2 rightStick => State?.rightStick ?? Vector2.Zero;

    /// <summary>A direction injected by a test host for the on-screen joystick, or null.</summary>
    public static Vector2? injectedJoystick => State?.joystickOverride;
}

using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Input;

/// <summary>
/// Input of one frame. A backend writes the raw device state each frame with the Set... calls;
/// <see cref="BeginFrame"/> turns raw state plus injected state into held / pressed / released, so a
/// press shows as pressed in exactly one frame and its release in exactly one later frame. A press
/// that was released again before the frame (a tap) counts as one press all the same.
/// </summary>
public sealed partial class InputState
{
    public const int MouseId = -1;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] rawKeys = new bool[KeyCount];
    private readonly bool[] heldKeys = new bool[KeyCount];
    private readonly bool[] tapKeys = new bool[KeyCount];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] consumedKeys = new bool[KeyCount];
    private readonly bool[] pressedKeys = new bool[KeyCount];
    private readonly bool[] pressedButtons = new bool[ButtonCount];
    private readonly bool[] rawButtons = new bool[ButtonCount];
    private readonly bool[] tapButtons = new bool[ButtonCount];
    private readonly bool[] consumedButtons = new bool[ButtonCount];
    private readonly bool[] tapMouse = new bool[3];
    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] previousButtons = new bool[ButtonCount];
    private readonly bool[] rawMouse = new bool[3];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly List<Pointer> pointers = [];
    private readonly List<Pointer> rawTouches = [];
    private readonly Dictionary<int, (Vector2 position, bool down)> injectedPointers = [];
    private Vector2 rawMousePosition;
    private Vector2 rawScroll;

    /// <summary>The mouse position in pixels from the bottom left of the window.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Wheel movement of this frame (y: notches up).</summary>
    public Vector2 scrollDelta { get; private set; }

    public Vector2 leftStick { get; private set; }

    public Vector2 rightStick { get; private set; }

    /// <summary>A joystick direction injected by tests (length at most 1); null when none.</summary>
    public Vector2? joystickOverride { get; private set; }

    /// <summary>The mouse and every touch of this frame.</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => pressedKeys[(int)key] && !consumedKeys[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool GetMouseButton(int button) => (uint)button < 3 && mouse[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && mouse[button] && !previousMouse[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !mouse[button] && previousMouse[button];

    public bool GetButton(GamepadButton button) => buttons[(int)button];

    public bool GetButtonDown(GamepadButton button) => pressedButtons[(int)button] && !consumedButtons[(int)button];

    /// <summary>The key's press of this frame has been acted on (a menu took it): later readers of this frame do not see it.</summary>
    public void ConsumeKey(Key key) => consumedKeys[(int)key] = true;

    public void ConsumeButton(GamepadButton button) => consumedButtons[(int)button] = true;

    public bool GetButtonUp(GamepadButton button) => !buttons[(int)button] && previousButtons[(int)button];

    // Raw device state, written by the backend before BeginFrame.
    public void SetRawKey(Key key, bool down) => rawKeys[(int)key] = down;

    public void SetRawButton(GamepadButton button, bool down) => rawButtons[(int)button] = down;

    public void SetRawMouse(Vector2 position, bool left, bool right, bool middle, Vector2 scroll)
    {
        rawMousePosition = position;
        rawMouse[0] = left;
        rawMouse[1] = right;
        rawMouse[2] = middle;
        rawScroll = scroll;
    }

    public void SetRawSticks(Vector2 left, Vector2 right)
    {
        leftStick = CleanStick(left, "left stick");
        rightStick = CleanStick(right, "right stick");
    }

    public void SetRawTouches(ReadOnlySpan<(int id, Vector2 position)> touches)
    {
        rawTouches.Clear();
        foreach (var (id, position) in touches)
        {
            rawTouches.Add(new Pointer { id = id, position = position, down = true });
        }
    }

    /// <summary>A key that is down for the next frame only (a tap from a test or a too-quick press).</summary>
    public void TapKey(Key key) => tapKeys[(int)key] = true;

    public void HoldKey(Key key, bool held) => heldKeys[(int)key] = held;

    /// <summary>A gamepad button down for the next frame only.</summary>
    public void TapButton(GamepadButton button) => tapButtons[(int)button] = true;

    /// <summary>A mouse button pressed and released since the last frame: down for the next frame only.</summary>
    public void TapMouse(int button)
    {
        if ((uint)button < 3)
        {
            tapMouse[button] = true;
        }
    }

    /// <summary>Sets an injected pointer (id -1 is the mouse); it stays until changed.</summary>
    public void InjectPointer(int id, Vector2 position, bool down)
    {
        injectedPointers[id] = (position, down);
    }

    public void InjectJoystick(Vector2? direction) => joystickOverride = direction is { } d ? CleanStick(d, "injected joystick") : null;

    /// <summary>Builds this frame's state from the raw and injected state.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = rawKeys[i] || heldKeys[i] || tapKeys[i];

            // A tap right after another press is a press of its own, not a key held on.
            pressedKeys[i] = keys[i] && (!previousKeys[i] || tapKeys[i]);
            tapKeys[i] = false;
        }

        Array.Clear(consumedKeys);
        Array.Clear(consumedButtons);
        Array.Copy(buttons, previousButtons, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = rawButtons[i] || tapButtons[i];
            pressedButtons[i] = buttons[i] && (!previousButtons[i] || tapButtons[i]);
            tapButtons[i] = false;
        }

        Array.Copy(mouse, previousMouse, mouse.Length);
        for (int i = 0; i < mouse.Length; i++)
        {
            mouse[i] = rawMouse[i] || tapMouse[i];
            tapMouse[i] = false;
        }

        mousePosition = rawMousePosition;
        if (injectedPointers.TryGetValue(MouseId, out var injectedMouse))
        {
            mousePosition = injectedMouse.position;
            mouse[0] |= injectedMouse.down;
        }

        scrollDelta = rawScroll;
        rawScroll = Vector2.Zero;

        var before = pointers.Count;
        Span<(int id, bool down)> previous = before <= 32 ? stackalloc (int, bool)[before] : new (int, bool)[before];
        for (int i = 0; i < before; i++)
        {
            previous[i] = (pointers[i].id, pointers[i].down);
        }

        pointers.Clear();
        AddPointer(previous, MouseId, mousePosition, mouse[0]);
        foreach (var t in rawTouches)
        {
            AddPointer(previous, t.id, t.position, true);
        }

        foreach (var (id, value) in injectedPointers)
        {
            if (id != MouseId)
            {
                AddPointer(previous, id, value.position, value.down);
            }
        }

        // A touch that disappeared was released this frame.
        foreach (var (id, down) in previous)
        {
            if (down && !HasPointer(id))
            {
                pointers.Add(new Pointer { id = id, releasedThisFrame = true });
            }
        }
    }

    private void AddPointer(ReadOnlySpan<(int id, bool down)> previous, int id, Vector2 position, bool down)
    {
        bool wasDown = false;
        foreach (var p in previous)
        {
            if (p.id == id)
            {
                wasDown = p.down;
            }
        }

        pointers.Add(new Pointer { id = id, position = position, down = down, pressedThisFrame = down && !wasDown, releasedThisFrame = !down && wasDown });
    }

    private bool HasPointer(int id)
    {
        foreach (var p in pointers)
        {
            if (p.id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sticks come clamped to length 1; a broken reading (NaN, infinity) counts as centred.</summary>
    private static Vector2 CleanStick(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            Log.Warning($"Input: ignored a broken {what} value {v}; treating it as centred.");
            return Vector2.Zero;
        }

        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}

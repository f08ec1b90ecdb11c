using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Gives a recorded input to a runtime as its devices or a test's hands first gave it: raw device state
/// to the input state (before the frame takes it in), pointer events to the UI, the joystick, the
/// window's focus and drawn size.
/// </summary>
public sealed class RecordedInputPlayer(EngineRuntime runtime)
{
    private readonly InputState input = runtime.GetSystem<InputSystem>().state;
    private readonly UISystem ui = runtime.GetSystem<UISystem>();
    private RecordedInput.Mouse mouse = new(default, false, false, false);

    /// <summary>The window's focus as recorded (the replay keeps to it, whatever its own window has).</summary>
    public bool focused { get; private set; } = true;

    /// <summary>The drawn size as recorded; null until the recording names one.</summary>
    public System.Numerics.Vector2? screenSize { get; private set; }

    public void Give(RecordedInput recorded)
    {
        switch (recorded)
        {
            case RecordedInput.Joystick j:
                input.InjectJoystick(j.direction);
                ui.injectedJoystick = j.direction;
                break;
            case RecordedInput.Tap t:
                ui.InjectPointer(new PointerEvent(0, PointerEventKind.Down, t.pixel));
                ui.InjectPointer(new PointerEvent(0, PointerEventKind.Up, t.pixel));
                break;
            case RecordedInput.Pointer p:
                var kind = p.phase switch { RecordedInput.Pointer.Down => PointerEventKind.Down, RecordedInput.Pointer.Move => PointerEventKind.Move, _ => PointerEventKind.Up };
                ui.InjectPointer(new PointerEvent(0, kind, p.pixel));
                break;
            case RecordedInput.Wheel w:
                ui.InjectPointer(new PointerEvent(0, PointerEventKind.Wheel, w.pixel, w.notches));
                break;
            case RecordedInput.KeyTap k:
                input.TapKey(k.key);
                break;
            case RecordedInput.KeyHeld k:
                input.SetRawKey(k.key, k.down);
                break;
            case RecordedInput.ButtonHeld b:
                input.SetRawButton(b.button, b.down);
                break;
            case RecordedInput.ButtonTap b:
                input.TapButton(b.button);
                break;
            case RecordedInput.Mouse m:
                mouse = m;
                input.SetRawMouse(m.position, m.left, m.right, m.middle, default);
                break;
            case RecordedInput.MouseTap m:
                input.TapMouse(m.button);
                break;
            case RecordedInput.Scroll s:
                input.SetRawMouse(mouse.position, mouse.left, mouse.right, mouse.middle, s.delta);
                break;
            case RecordedInput.Sticks s:
                input.SetRawSticks(s.left, s.right);
                break;
            case RecordedInput.Touches t:
                input.SetRawTouches([.. t.touches]);
                break;
            case RecordedInput.Focus f:
                focused = f.focused;
                runtime.isFocused = f.focused;
                break;
            case RecordedInput.ScreenSize z:
                screenSize = z.size;
                ui.screenSize = z.size;
                break;
        }
    }
}

using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Hosting;

/// <summary>UI input for headless runs: pointer changes, clicks on elements by path, the joystick.</summary>
public sealed partial class GameHost
{
    /// <summary>The UI system of this host's runtime.</summary>
    public UISystem ui
    {
        get
        {
            runtime.MakeCurrent();
            return runtime.GetSystem<UISystem>();
        }
    }

    /// <summary>The screen size the UI lays out for (pixels).</summary>
    public Vector2 screenSize
    {
        get => ui.screenSize;
        set => ui.screenSize = value;
    }

    public void PointerDown(Vector2 screenPixel, int pointerId = 0) => ui.InjectPointer(new PointerEvent(pointerId, PointerEventKind.Down, screenPixel));

    public void PointerMove(Vector2 screenPixel, int pointerId = 0) => ui.InjectPointer(new PointerEvent(pointerId, PointerEventKind.Move, screenPixel));

    public void PointerUp(Vector2 screenPixel, int pointerId = 0) => ui.InjectPointer(new PointerEvent(pointerId, PointerEventKind.Up, screenPixel));

    public void Wheel(Vector2 screenPixel, float notches) => ui.InjectPointer(new PointerEvent(0, PointerEventKind.Wheel, screenPixel, notches));

    /// <summary>
    /// Presses and releases the pointer over the centre of the element at that object path ("Canvas/Panel/OK")
    /// and steps one frame; whatever lies on top of it there receives the click, as with a real pointer.
    /// </summary>
    public void Click(string path)
    {
        var p = ScreenPointOf(path);
        PointerDown(p);
        PointerUp(p);
        Step();
    }

    /// <summary>The screen pixel at the centre of the element at that object path.</summary>
    public Vector2 ScreenPointOf(string path)
    {
        runtime.MakeCurrent();
        var obj = activeScene.FindPath(path) ?? throw new ArgumentException($"No object at '{path}'.", nameof(path));
        var rect = obj.GetComponent<UIRect>() ?? throw new ArgumentException($"'{path}' has no UI rect.", nameof(path));
        return ui.ScreenCenterOf(rect);
    }
}

using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// A small window loop for looking at the UI on its own: opens a window, runs the gallery scene with
/// the mouse as pointer 0, draws the canvases and can save a screenshot after some frames.
/// </summary>
public static class UIGalleryDriver
{
    /// <summary>Runs the gallery; with a screenshot path it saves one after the given frames and returns.</summary>
    public static void Run(int width, int height, string? screenshotPath = null, int frames = 30, bool holdPressedButton = true)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(width, height, "Crownhold UI gallery");
        Raylib_cs.Raylib.SetTargetFPS(60);
        using var host = new GameHost();
        host.WithScenes(UIGalleryScene.Register(new CodeSceneSource()));
        host.LoadScene(UIGalleryScene.SceneName);
        var ui = host.ui;
        ui.pointerSource = new UIMouseSource();
        ui.joystickKeys = new UIKeyboardSteering();
        ui.viewSource = new FixedView();
        ui.screenSize = new Vector2(width, height);
        bool pressed = false;
        for (int frame = 0; !Raylib_cs.Raylib.WindowShouldClose(); frame++)
        {
            host.runtime.Frame(Raylib_cs.Raylib.GetFrameTime());
            if (holdPressedButton && !pressed && frame == 2)
            {
                // Hold a press on one button so the screenshot shows the pressed look.
                ui.InjectPointer(new PointerEvent(7, PointerEventKind.Down, host.ScreenPointOf("Canvas/ButtonsPanel/PressedButton")));
                pressed = true;
            }

            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Color(92, 140, 84, 255));
            UIRenderer.DrawCanvases(host.runtime);
            Raylib_cs.Raylib.EndDrawing();
            if (screenshotPath is not null && frame >= frames)
            {
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, screenshotPath);
                Raylib_cs.Raylib.UnloadImage(image);
                Log.Info($"UI gallery: {ui.DrawList.commands.Count} commands, {UIRenderer.LastBatchCount} batches, saved {screenshotPath}.");
                break;
            }
        }

        UIRenderer.Unload();
        Raylib_cs.Raylib.CloseWindow();
    }

    private sealed class FixedView : IUIViewSource
    {
        public bool TryGetView(out UIView view)
        {
            view = UIGalleryScene.DefaultView(WindowHost.DrawableSize());
            return true;
        }
    }
}

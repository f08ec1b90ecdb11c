using System.Diagnostics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Raylib_cs;
using EngineKey = Crownhold.Engine.Input.Key;

namespace Crownhold.Engine.Raylib;

/// <summary>The window run: opens the window, drives the engine's frame loop with the measured frame time, draws with the GPU.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions options;
    private readonly string? screenshotFile;
    private readonly List<double> frameMilliseconds = [];
    private readonly List<FrameTiming> passTimes = [];
    private readonly List<double> presentMilliseconds = [];
    private RaylibRenderBackend? renderer;
    private DisplaySystem? display;
    private RaylibInputBackend? input;
    private int appliedFrameRate = int.MinValue;
    private bool vsyncOn;
    private bool drawing;

    public WindowHost(WindowOptions options, ISceneSource scenes)
    {
        this.options = options;
        // Resolve now: the window library may change the working directory later.
        screenshotFile = options.screenshotPath is { Length: > 0 } p ? Path.GetFullPath(p) : null;
        runtime = new EngineRuntime(options.seed, headless: false);
        runtime.scenes.source = scenes;
    }

    public EngineRuntime runtime { get; }

    /// <summary>Frame times of the run (milliseconds, CPU and GPU together).</summary>
    public IReadOnlyList<double> FrameTimes => frameMilliseconds;

    /// <summary>Milliseconds each frame spent finishing and presenting (the software renderer rasterises here).</summary>
    public IReadOnlyList<double> PresentTimes => presentMilliseconds;

    /// <summary>Draw calls of the last frame drawn.</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>The window's render backend while it runs (null before the window opens and after it closes).</summary>
    public RaylibRenderBackend? renderBackend => renderer;

    /// <summary>Opens the window, loads the scene and runs until closed, asked to quit, or the frame count is reached.</summary>
    public int Run(string sceneName)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RaylibTrace.Install();
        Raylib_cs.Raylib.SetConfigFlags(flags);
        // raylib saves its own F12 capture into the working directory it sees at start-up; point it at
        // a private folder (emptied after each capture) so the player's folder is never littered, and
        // keep the game's own numbered screenshots in the data folder.
        string startFolder = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(RaylibCaptureFolder);
        Directory.SetCurrentDirectory(RaylibCaptureFolder);
        try
        {
            RaylibTrace.Detailed(() => Raylib_cs.Raylib.InitWindow(options.width, options.height, options.title));
        }
        finally
        {
            Directory.SetCurrentDirectory(startFolder);
        }

        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("Could not open the window (is there a display?).");
            return 1;
        }

        try
        {
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            SetIcon(options.iconPath);
            Log.Debug($"Window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, GPU: {RaylibTrace.gpu ?? "unknown"}.");
            Raylib_cs.Raylib.SetWindowMinSize(DisplaySystem.MinimumSize.width, DisplaySystem.MinimumSize.height);
            if (options.position is { } at && OnSomeMonitor(at))
            {
                Raylib_cs.Raylib.SetWindowPosition(at.x, at.y);
            }

            display = runtime.GetSystem<DisplaySystem>();
            display.hasBackend = true;
            display.keepsWindow = true;
            vsyncOn = options.vsync;
            ReportDisplay();
            if (options.fullscreen)
            {
                SetFullscreen(true);
            }

            renderer = new RaylibRenderBackend { drawNavigation = options.debugNavigation };
            runtime.MakeCurrent();
            runtime.GetSystem<RenderWorld>().backend = renderer;
            input = new RaylibInputBackend();
            runtime.GetSystem<InputSystem>().backend = input;
            AttachUI();
            runtime.scenes.LoadNow(sceneName);
            return Loop();
        }
        finally
        {
            runtime.Quit();
            runtime.Dispose();
            renderer?.Dispose();
            renderer = null;
            input?.Dispose();
            input = null;
            UIRenderer.Unload();
            Raylib_cs.Raylib.CloseWindow();
            try
            {
                Directory.Delete(RaylibCaptureFolder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder; the system cleans it up in time.
            }
        }
    }

    public void Dispose()
    {
        runtime.Dispose();
    }

    private static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Width > 0)
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib_cs.Raylib.SetWindowIcon(image);
        }

        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>The mouse and touches drive UI pointers; canvases draw over the 3D frame, screen-sized.</summary>
    private void AttachUI()
    {
        var ui = runtime.GetSystem<UISystem>();
        ui.pointerSource = new UIMouseSource();
        ui.viewSource = new CameraViewSource();
        runtime.AddPhaseCallback(FramePhase.Input, () => ui.screenSize = DrawableSize(), order: -1);
        runtime.AddPhaseCallback(FramePhase.Render, BeginFrameDrawing, order: int.MinValue);
        runtime.AddPhaseCallback(FramePhase.Render, () => UIRenderer.DrawCanvases(runtime), order: 2);
    }

    private int Loop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        int status = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !runtime.quitRequested)
        {
            ApplyDisplayRequests();
            ApplyFrameRate();
            runtime.isFocused = Raylib_cs.Raylib.IsWindowFocused();
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (frame > 0)
            {
                frameMilliseconds.Add(dt * 1000.0);
            }

            if (options.frameClock is { } frameClock)
            {
                runtime.Frame(frameClock(dt));
            }
            else
            {
                runtime.Frame(dt, now);
            }

            // The whole frame (the canvases too) goes to the driver now; it is presented when the next
            // frame starts drawing, so the software renderer's raster threads shade it while the game
            // updates the next one.
            GlFlush.Now();
            if (renderer is not null && drawing && frame > 0)
            {
                passTimes.Add(renderer.timing);
            }

            options.afterFrame?.Invoke();
            frame++;
            bool lastFrame = options.frames is { } n && frame >= n;
            if (Input.Input.GetKeyDown(EngineKey.F11) && display is not null)
            {
                display.RequestFullscreen(!display.fullscreen);
            }

            if (Input.Input.GetKeyDown(EngineKey.F3) && renderer is not null)
            {
                renderer.drawNavigation = !renderer.drawNavigation;
            }

            if (Input.Input.GetKeyDown(EngineKey.F12))
            {
                Screenshot(NextNumberedScreenshot());
            }

            if (lastFrame && screenshotFile is not null && !Screenshot(screenshotFile))
            {
                status = 1;
            }

            lastDrawCalls = renderer?.drawCalls ?? 0;
            if (lastFrame)
            {
                break;
            }
        }

        if (drawing)
        {
            Present();
        }

        ReportFrameTimes();
        return status;
    }

    /// <summary>
    /// At the start of a frame's drawing: presents the frame before (drawn and flushed a frame ago; the
    /// wait is for the raster threads still shading it), then opens this one. raylib polls the input
    /// when it presents, once a frame as before, and the next frame's input phase reads that.
    /// </summary>
    private void BeginFrameDrawing()
    {
        if (drawing)
        {
            Present();
        }

        Raylib_cs.Raylib.BeginDrawing();
        drawing = true;
    }

    private void Present()
    {
        long presentStart = Stopwatch.GetTimestamp();
        // raylib takes its own F12 capture as it presents, from the keys of the poll this frame read.
        bool captured = Input.Input.GetKeyDown(EngineKey.F12);
        Raylib_cs.Raylib.EndDrawing();
        drawing = false;
        if (captured)
        {
            DropRaylibCaptures();
        }

        if (renderer is not null && passTimes.Count > 0)
        {
            presentMilliseconds.Add(Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds);
        }
    }

    /// <summary>
    /// The size the frame is drawn at. raylib's screen size stays at the old window size in fullscreen,
    /// so everything laid out on the screen goes by the framebuffer instead.
    /// </summary>
    internal static System.Numerics.Vector2 DrawableSize() => new(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    private static bool OnSomeMonitor((int x, int y) at)
    {
        for (int m = 0; m < Raylib_cs.Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib_cs.Raylib.GetMonitorPosition(m);
            int w = Raylib_cs.Raylib.GetMonitorWidth(m);
            int h = Raylib_cs.Raylib.GetMonitorHeight(m);
            if (at.x >= origin.X - 64 && at.y >= origin.Y - 16 && at.x < origin.X + w - 64 && at.y < origin.Y + h - 64)
            {
                return true;
            }
        }

        Log.Warning($"The saved window position {at.x},{at.y} is on no monitor; the window opens where the system puts it.");
        return false;
    }

    /// <summary>Applies what the game asked of the window since the last frame, then tells it what the window is.</summary>
    private void ApplyDisplayRequests()
    {
        if (display is null)
        {
            return;
        }

        var (full, size, sync) = display.TakeRequests();
        if (full is { } f)
        {
            SetFullscreen(f);
        }

        if (size is { } s && !IsFullscreen())
        {
            // Never larger than the monitor the window is on.
            var m = display.monitorSize;
            Raylib_cs.Raylib.SetWindowSize(Math.Min(s.width, m.width), Math.Min(s.height, m.height));
        }

        if (sync is { } v && v != vsyncOn)
        {
            vsyncOn = v;
            if (v)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        ReportDisplay();
    }

    /// <summary>Fullscreen is a borderless window over the whole monitor: no mode switch, and the window comes back where it was.</summary>
    private static void SetFullscreen(bool on)
    {
        if (on != IsFullscreen())
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
    }

    private static bool IsFullscreen() => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowFullscreen();

    private void ReportDisplay()
    {
        if (display is not null)
        {
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            int w = Raylib_cs.Raylib.GetMonitorWidth(monitor);
            int h = Raylib_cs.Raylib.GetMonitorHeight(monitor);
            if (w > 0 && h > 0)
            {
                display.monitorSize = new WindowSize(w, h);
            }
        }

        var drawable = DrawableSize();
        var p = Raylib_cs.Raylib.GetWindowPosition();
        display?.Report(new WindowSize((int)drawable.X, (int)drawable.Y), IsFullscreen(), ((int)p.X, (int)p.Y), vsyncOn);
    }

    private static double Median(List<FrameTiming> times, Func<FrameTiming, double> pick) => times.Select(pick).Order().ElementAt(times.Count / 2);

    private void ApplyFrameRate()
    {
        int wanted = runtime.targetFrameRate;
        if (wanted != appliedFrameRate)
        {
            Raylib_cs.Raylib.SetTargetFPS(wanted > 0 ? wanted : 0);
            appliedFrameRate = wanted;
        }
    }

    private static string RaylibCaptureFolder => Path.Combine(Path.GetTempPath(), "crownhold-capture-" + Environment.ProcessId);

    private static void DropRaylibCaptures()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(RaylibCaptureFolder, "*.png"))
            {
                File.Delete(file);
            }
        }
        catch (IOException)
        {
            // Only a stray capture in a temporary folder is left behind.
        }
    }

    /// <summary>Reads back what has been drawn this frame (before the buffers swap) and writes it as a PNG.</summary>
    private static bool Screenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file) ?? ".");
        }
        catch (IOException e)
        {
            Log.Error($"Could not make the folder for the screenshot '{file}': {e.Message}");
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Could not make the folder for the screenshot '{file}': {e.Message}");
            return false;
        }

        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        bool ok = Raylib_cs.Raylib.ExportImage(image, file);
        Raylib_cs.Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"Screenshot saved to {file}");
        }
        else
        {
            Log.Error($"Could not write the screenshot '{file}'.");
        }

        return ok;
    }

    private string NextNumberedScreenshot()
    {
        string folder = runtime.dataPath is { Length: > 0 } d ? d : Directory.GetCurrentDirectory();
        for (int i = 1; ; i++)
        {
            string file = Path.Combine(folder, $"screenshot-{i:D4}.png");
            if (!File.Exists(file))
            {
                return file;
            }
        }
    }

    private void ReportFrameTimes()
    {
        if (frameMilliseconds.Count == 0)
        {
            return;
        }

        // The first frames load shaders and meshes; leave them out.
        var sorted = frameMilliseconds.Skip(Math.Min(10, frameMilliseconds.Count / 4)).Order().ToArray();
        double median = sorted[sorted.Length / 2];
        double p90 = sorted[(int)(sorted.Length * 0.9)];
        var q = renderer?.lastQueue;
        Log.Info(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"Frame time: median {median:F2} ms, 90th percentile {p90:F2} ms over {sorted.Length} frames; {lastDrawCalls} draw calls, {q?.visibleParts ?? 0} visible parts, {q?.shadowCasterParts ?? 0} shadow casters, {q?.staticBatches.Chunks.Count ?? 0} merged static meshes ({q?.staticBatches.rebuilds ?? 0} builds), {renderer?.staticShadowRenders ?? 0} static shadow maps drawn."));
        if (passTimes.Count > 0)
        {
            Log.Info(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"Frame parts (medians): prepare {Median(passTimes, static t => t.prepare):F2} ms, shadow pass {Median(passTimes, static t => t.shadowPass):F2} ms, solid pass {Median(passTimes, static t => t.solidPass):F2} ms, see-through {Median(passTimes, static t => t.transparentPass):F2} ms (CPU, with the driver's vertex work); finishing and presenting {presentMilliseconds.Order().ElementAt(presentMilliseconds.Count / 2):F2} ms (rasterising)."));
        }
    }
}

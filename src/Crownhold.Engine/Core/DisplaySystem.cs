using Crownhold.Engine.Storage;

namespace Crownhold.Engine.Core;

/// <summary>
/// The window as the game sees it and asks for it: size, position, fullscreen and vsync. The game
/// asks with the Request... calls; the window backend applies them at the start of the next frame and
/// reports what the window is with <see cref="Report"/>. Headless, requests take effect at once. The
/// windowed size and position and the fullscreen choice are kept in the settings store, so the next
/// run opens the window where the player left it.
/// </summary>
public sealed class DisplaySystem : IEngineSystem
{
    public const string WidthKey = "Display.WindowWidth";
    public const string HeightKey = "Display.WindowHeight";
    public const string XKey = "Display.WindowX";
    public const string YKey = "Display.WindowY";
    public const string FullscreenKey = "Display.Fullscreen";

    /// <summary>The smallest window the layout is made for.</summary>
    public static readonly WindowSize MinimumSize = new(640, 360);

    private EngineRuntime? runtime;

    /// <summary>Set by a window backend; without one, requests are applied by this system itself.</summary>
    public bool hasBackend { get; set; }

    /// <summary>Whether the window's state is written to the settings store (a real window does; a headless run leaves the player's saved window alone).</summary>
    public bool keepsWindow { get; set; }

    /// <summary>The drawable size now, in pixels.</summary>
    public WindowSize size { get; private set; } = new(1280, 720);

    /// <summary>The window's size when last windowed (what leaving fullscreen goes back to).</summary>
    public WindowSize windowedSize { get; private set; } = new(1280, 720);

    /// <summary>The window's top-left corner on the desktop when last windowed, if known.</summary>
    public (int x, int y)? windowedPosition { get; private set; }

    public bool fullscreen { get; private set; }

    public bool vsync { get; private set; } = true;

    /// <summary>The largest window the monitor can show (the backend reports it; no limit headless).</summary>
    public WindowSize monitorSize { get; set; } = new(16384, 16384);

    public bool? pendingFullscreen { get; private set; }

    public WindowSize? pendingSize { get; private set; }

    public bool? pendingVsync { get; private set; }

    /// <summary>Raised when the drawable size or the fullscreen mode changed (layouts follow it).</summary>
    public event Action? OnChanged;

    public void Attach(EngineRuntime runtime) => this.runtime = runtime;

    public void RequestFullscreen(bool on)
    {
        pendingFullscreen = on;
        ApplyHeadless();
    }

    public void RequestWindowSize(WindowSize wanted)
    {
        pendingSize = new WindowSize(Math.Max(MinimumSize.width, wanted.width), Math.Max(MinimumSize.height, wanted.height));
        ApplyHeadless();
    }

    public void RequestVsync(bool on)
    {
        pendingVsync = on;
        ApplyHeadless();
    }

    /// <summary>The backend takes the requests it is about to apply.</summary>
    public (bool? fullscreen, WindowSize? size, bool? vsync) TakeRequests()
    {
        var r = (pendingFullscreen, pendingSize, pendingVsync);
        pendingFullscreen = null;
        pendingSize = null;
        pendingVsync = null;
        return r;
    }

    /// <summary>What the window is now (the backend calls it every frame); a change is saved and announced.</summary>
    public void Report(WindowSize drawable, bool isFullscreen, (int x, int y)? position, bool vsyncOn)
    {
        bool changed = drawable != size || isFullscreen != fullscreen;
        size = drawable;
        vsync = vsyncOn;
        bool modeChanged = isFullscreen != fullscreen;
        fullscreen = isFullscreen;
        if (!isFullscreen)
        {
            bool moved = position is not null && position != windowedPosition;
            if (drawable != windowedSize || moved)
            {
                windowedSize = drawable;
                windowedPosition = position ?? windowedPosition;
                Save(flush: false);
            }
        }

        if (modeChanged)
        {
            Save(flush: true);
        }

        if (changed)
        {
            OnChanged?.Invoke();
        }
    }

    /// <summary>The saved window of the last run, for opening the next one (bad values give the defaults and a log line).</summary>
    public static (WindowSize size, (int x, int y)? position, bool fullscreen) LoadSaved(SettingsStore store, WindowSize defaultSize)
    {
        var size = new WindowSize(
            SettingsReader.Int(store, WidthKey, defaultSize.width, MinimumSize.width, 16384),
            SettingsReader.Int(store, HeightKey, defaultSize.height, MinimumSize.height, 16384));
        (int, int)? position = store.HasKey(XKey) && store.HasKey(YKey)
            ? (SettingsReader.Int(store, XKey, 0, -32768, 32768), SettingsReader.Int(store, YKey, 0, -32768, 32768))
            : null;
        return (size, position, SettingsReader.Bool(store, FullscreenKey, false));
    }

    private void Save(bool flush)
    {
        if (runtime is null || !keepsWindow)
        {
            return;
        }

        var store = runtime.settings;
        store.SetInt(WidthKey, windowedSize.width);
        store.SetInt(HeightKey, windowedSize.height);
        if (windowedPosition is { } p)
        {
            store.SetInt(XKey, p.x);
            store.SetInt(YKey, p.y);
        }

        store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        if (flush)
        {
            store.Flush();
        }
    }

    private void ApplyHeadless()
    {
        if (hasBackend)
        {
            return;
        }

        var (full, wanted, sync) = TakeRequests();
        bool isFull = full ?? fullscreen;
        var next = wanted ?? (isFull == fullscreen ? size : windowedSize);
        Report(next, isFull, windowedPosition, sync ?? vsync);
    }
}

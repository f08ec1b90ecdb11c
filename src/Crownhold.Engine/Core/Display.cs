namespace Crownhold.Engine.Core;

/// <summary>The current runtime's window: what it is and the player's requests.</summary>
public static class Display
{
    private static DisplaySystem? System => EngineRuntime.Current?.GetSystem<DisplaySystem>();

    public static WindowSize size => System?.size ?? new WindowSize(1920, 1080);

    public static WindowSize windowedSize => System?.windowedSize ?? new WindowSize(1280, 720);

    public static bool fullscreen => System?.fullscreen ?? false;

    public static bool vsync => System?.vsync ?? true;

    /// <summary>Whether a window of that size fits on the monitor.</summary>
    public static bool Fits(WindowSize wanted) => System is not { } s || (wanted.width <= s.monitorSize.width && wanted.height <= s.monitorSize.height);

    public static void SetFullscreen(bool on) => System?.RequestFullscreen(on);

    public static void SetWindowSize(WindowSize wanted) => System?.RequestWindowSize(wanted);

    public static void SetVsync(bool on) => System?.RequestVsync(on);
}

namespace Crownhold.Engine.Raylib;

/// <summary>How the window run starts.</summary>
public sealed class WindowOptions
{
    public int width = 1280;
    public int height = 720;
    public bool fullscreen;
    public bool vsync = true;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? frames;

    /// <summary>Write the last frame as a PNG here (absolute, or relative to the working directory at start).</summary>
    public string? screenshotPath;
    public string title = "Crownhold";
    public int seed = 1;

    /// <summary>Start with the navigation overlay on (F3 toggles it).</summary>
    public bool debugNavigation;

    /// <summary>Hide the window (for tests on a virtual display).</summary>
    public bool hidden;

    /// <summary>Where the window's top-left corner goes on the desktop; null leaves it to the system.</summary>
    public (int x, int y)? position;

    /// <summary>A PNG shown as the window's icon; null or missing keeps the system's.</summary>
    public string? iconPath;

    /// <summary>
    /// Gives each frame's length from the measured one (a recording keeps it, a replay gives back the
    /// recorded one); real time then runs with the frames, as in headless runs. Null: the real clock.
    /// </summary>
    public Func<float, float>? frameClock;

    /// <summary>Called after each whole frame (end-of-frame work and scene loads done), before it is shown.</summary>
    public Action? afterFrame;
}

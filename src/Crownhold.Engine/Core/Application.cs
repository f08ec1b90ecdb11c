namespace Crownhold.Engine.Core;

/// <summary>Application-wide settings and requests.</summary>
public static class Application
{
    /// <summary>The wanted frame rate of the window; -1 leaves it to vsync.</summary>
    public static int targetFrameRate
    {
        get => EngineRuntime.Current?.targetFrameRate ?? -1;
        set
        {
            if (EngineRuntime.Current is { } r)
            {
                r.targetFrameRate = value;
            }
        }
    }

    public static bool isHeadless => EngineRuntime.Current?.isHeadless ?? true;

    /// <summary>Whether the window has the keyboard focus (always true headless); the window backend keeps it.</summary>
    public static bool isFocused => EngineRuntime.Current?.isFocused ?? true;

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Quit()
    {
        if (EngineRuntime.Current is { } r)
        {
            r.quitRequested = true;
        }
    }

    /// <summary>The folder for saves, logs and screenshots.</summary>
    public static string dataPath => EngineRuntime.Current?.dataPath ?? string.Empty;
}

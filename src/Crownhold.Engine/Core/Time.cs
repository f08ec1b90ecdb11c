namespace Crownhold.Engine.Core;

/// <summary>Game time, real time and frame time of the current runtime.</summary>
public static class Time
{
    private static EngineTime? Clock => EngineRuntime.Current?.time;

    /// <summary>Game seconds since start (scaled); inside a physics step, the fixed time.</summary>
    public static float time => Clock is { } c ? (float)(c.inFixedStep ? c.fixedTime : c.time) : 0f;

    public static double timeAsDouble => Clock is { } c ? (c.inFixedStep ? c.fixedTime : c.time) : 0d;

    /// <summary>Game seconds since the active scene was loaded.</summary>
    public static float timeSinceLevelLoad => Clock is { } c ? (float)(c.time - c.levelLoadTime) : 0f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float deltaTime => Clock is { } c ? (c.inFixedStep ? c.fixedDeltaTime : c.deltaTime) : 0f;

    public static float unscaledDeltaTime => Clock?.unscaledDeltaTime ?? 0f;

    public static float unscaledTime => (float)(Clock?.unscaledTime ?? 0d);

    /// <summary>Seconds since start on the real clock (a virtual clock in headless runs).</summary>
    public static float realtimeSinceStartup => (float)(Clock?.realtime ?? 0d);

    /// <summary>Real seconds the game has run unpaused (clocks of play, such as a night's length).</summary>
    public static float activeRealtime => (float)(Clock?.activeRealtime ?? 0d);

    /// <summary>Whether game time is paused (see <see cref="EngineTime.paused"/>).</summary>
    public static bool isPaused
    {
        get => Clock?.paused ?? false;
        set
        {
            if (Clock is { } c)
            {
                c.paused = value;
            }
        }
    }

    public static double realtimeSinceStartupAsDouble => Clock?.realtime ?? 0d;

    public static int frameCount => Clock?.frameCount ?? 0;

    public static float fixedDeltaTime
    {
        get => Clock?.fixedDeltaTime ?? EngineTime.DefaultFixedDeltaTime;
        set
        {
            if (Clock is { } c && value > 0)
            {
                c.fixedDeltaTime = value;
            }
        }
    }

    public static float fixedTime => (float)(Clock?.fixedTime ?? 0d);

    public static float timeScale
    {
        get => Clock?.timeScale ?? 1f;
        set
        {
            if (Clock is { } c)
            {
                c.timeScale = MathF.Max(0f, value);
            }
        }
    }

    public static bool inFixedTimeStep => Clock?.inFixedStep ?? false;
}

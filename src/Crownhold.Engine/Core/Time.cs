namespace Crownhold.Engine.Core;

/// <summary>The clocks of one runtime. Internally double precision; exposed as floats.</summary>
public sealed class EngineTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    internal double time;
    internal double unscaledTime;
    internal double realtime;
    internal double levelLoadTime;
    internal double fixedTime;
    internal float deltaTime;
    internal float unscaledDeltaTime;
    internal int frameCount;
    internal bool inFixedStep;
    internal double physicsAccumulator;
    internal double activeRealtime;

    /// <summary>
    /// While set, game time stands still (no game seconds, no physics steps, game-time routines and
    /// tweens wait, sounds hold) and only real time runs: menus shown over a paused game animate in it.
    /// </summary>
    public bool paused;

    public float timeScale = 1f;
    public float fixedDeltaTime = DefaultFixedDeltaTime;
    public float maximumDeltaTime = 0.1f;
    public int maximumPhysicsStepsPerFrame = 5;
}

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

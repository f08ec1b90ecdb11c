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

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Hosting;

/// <summary>
/// A headless engine for tests, tools and the --headless run: every frame has the same length and
/// real time is a virtual clock advanced with it, so runs are fast and repeatable.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    public GameHost(int seed = 1, float frameTime = 1f / 60f)
    {
        this.frameTime = frameTime;
        runtime = new EngineRuntime(seed, headless: true);
    }

    public EngineRuntime runtime { get; }

    /// <summary>The fixed duration of each frame, in real seconds.</summary>
    public float frameTime { get; set; }

    public LogCapture log => runtime.logCapture;

    public Scene activeScene => runtime.scenes.activeScene;

    /// <summary>Sets where scenes come from (build list and builders).</summary>
    public GameHost WithScenes(ISceneSource source)
    {
        runtime.scenes.source = source;
        return this;
    }

    /// <summary>Makes an empty scene to build a fixture in.</summary>
    public Scene NewScene(string name = "Test")
    {
        runtime.MakeCurrent();
        return runtime.scenes.NewEmptyScene(name);
    }

    /// <summary>Loads a scene at once (outside a frame).</summary>
    public void LoadScene(string name)
    {
        runtime.MakeCurrent();
        runtime.scenes.LoadNow(name);
    }

    public void LoadScene(int buildIndex)
    {
        runtime.MakeCurrent();
        runtime.scenes.LoadNow(buildIndex);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame();
            runtime.Frame(frameTime);
            AfterFrame();
        }
    }

    /// <summary>Steps whole frames until at least this many real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / frameTime) - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if the limit ran out.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds = 60f)
    {
        runtime.MakeCurrent();
        int maxFrames = (int)MathF.Ceiling(limitSeconds / frameTime);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Raises OnApplicationQuit everywhere, as a normal quit does.</summary>
    public void Quit() => runtime.Quit();

    public void Dispose() => runtime.Dispose();

    partial void BeforeFrameHook();

    partial void AfterFrameHook();

    private void BeforeFrame()
    {
        runtime.MakeCurrent();
        BeforeFrameHook();
    }

    private void AfterFrame() => AfterFrameHook();
}

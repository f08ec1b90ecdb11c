using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold;

/// <summary>Starts the engine with the chosen backends and runs the frame loop.</summary>
internal sealed class App
{
    private readonly AppOptions options;

    public App(AppOptions options) => this.options = options;

    public int Run()
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            return RunHeadless();
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private int RunHeadless()
    {
        using var host = new GameHost(options.seed);
        Crownhold.Game.Analytics.AnalyticsManager.Init();
        Crownhold.Game.Analytics.FlowAnalytics.Init();
        host.NewScene("Headless");
        int frames = options.frames ?? 600;
        for (int i = 0; i < frames && !host.runtime.quitRequested; i++)
        {
            host.Step();
        }

        host.Quit();
        Log.Info($"Ran {Time.frameCount} frames headless.");
        return 0;
    }
}

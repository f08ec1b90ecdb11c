using Crownhold.Engine.Analytics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using Crownhold.Engine.Raylib;
using Crownhold.Engine.Raylib.Gallery;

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
            if (options.error is not null)
            {
                Log.Error(options.error);
                return 2;
            }

            if (options.storageSelftest is not null)
            {
                return ToolCommands.StorageSelftest(options.storageSelftest);
            }

            if (options.validateContent)
            {
                return ToolCommands.ValidateContent(options.contentDir);
            }

            return options.headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private int RunWindow()
    {
        var window = new WindowOptions
        {
            width = options.windowWidth,
            height = options.windowHeight,
            fullscreen = options.fullscreen,
            frames = options.frames,
            screenshotPath = options.screenshot,
            seed = options.seed,
        };

        // Until scenes come from content, the window shows the render gallery.
        var scenes = RenderGallery.Source(options.night, options.galleryScale);
        if (!scenes.Has(options.scene))
        {
            Log.Error($"There is no scene '{options.scene}'.");
            return 2;
        }

        using var host = new WindowHost(window, scenes);
        return host.Run(options.scene);
    }

    private int RunHeadless()
    {
        var content = ToolCommands.LoadContent(options.contentDir);
        if (content is null)
        {
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.dataDir);
        using var settings = SettingsStore.OpenFile(Path.Combine(dataDir, DataFolder.SettingsFileName));
        if (options.reset)
        {
            settings.WipeSavedProgress();
        }

        using var analytics = new FileAnalyticsClient(dataDir);
        using var host = new GameHost(options.seed);
        host.runtime.settings = settings;
        host.runtime.analytics = analytics;
        host.runtime.dataPath = dataDir;
        Crownhold.Game.Analytics.AnalyticsManager.Init();
        Crownhold.Game.Analytics.FlowAnalytics.Init();
        host.WithScenes(content.scenes);
        host.LoadScene(0);
        int frames = options.frames ?? 600;
        for (int i = 0; i < frames && !host.runtime.quitRequested; i++)
        {
            host.Step();
        }

        host.Quit();
        settings.Flush();
        analytics.SendBufferedEvents();
        Log.Info($"Ran {Time.frameCount} frames headless.");
        return 0;
    }
}

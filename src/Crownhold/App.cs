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
        if (!scenes.Has(options.scene) && ToolCommands.LoadContent(options.contentDir) is { } content && content.scenes.Has(options.scene))
        {
            return RunContentScene(window, content);
        }

        if (!scenes.Has(options.scene))
        {
            Log.Error($"There is no scene '{options.scene}'.");
            return 2;
        }

        using var host = new WindowHost(window, scenes);
        return host.Run(options.scene);
    }

    /// <summary>A content scene in the window (--scene loader|tutorial|main), with its canvases drawn over the world.</summary>
    private int RunContentScene(WindowOptions window, ContentDatabase content)
    {
        var dataDir = DataFolder.Resolve(options.dataDir);
        using var settings = SettingsStore.OpenFile(Path.Combine(dataDir, DataFolder.SettingsFileName));
        if (options.reset)
        {
            settings.WipeSavedProgress();
        }

        using var analytics = new FileAnalyticsClient(dataDir);
        using var host = new WindowHost(window, content.scenes);
        var runtime = host.runtime;
        runtime.settings = settings;
        runtime.analytics = analytics;
        runtime.dataPath = dataDir;
        runtime.MakeCurrent();
        Crownhold.Game.Analytics.AnalyticsManager.Init();
        Crownhold.Game.Analytics.FlowAnalytics.Init();
        runtime.GetSystem<Crownhold.Engine.UI.UISystem>().pointerSource = new UIMouseSource();
        runtime.AddPhaseCallback(FramePhase.Render, () => UIRenderer.DrawCanvases(runtime), 100);
        if (options.night)
        {
            // --night: the battle button is pressed once the first day is up (for looking at the night).
            bool pressed = false;
            runtime.AddPhaseCallback(FramePhase.EndOfFrame, () =>
            {
                if (!pressed && Crownhold.Game.UI.UIController.Instance?.GetCurrentScreen() is Crownhold.Game.UI.UIMainScreen day)
                {
                    pressed = true;
                    day.ButtonBattlePressed();
                }
            });
        }

        int status = host.Run(options.scene);
        settings.Flush();
        analytics.SendBufferedEvents();
        return status;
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

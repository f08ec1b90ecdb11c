using Crownhold.Engine.Analytics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Raylib;
using Crownhold.Engine.Rendering.Gallery;
using Crownhold.Engine.Storage;
using Crownhold.Engine.UI;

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

            if (options.exportSounds is { } folder)
            {
                return SoundExport.Run(folder);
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
        using var services = Services.Start(options);
        if (services is null)
        {
            return 1;
        }

        GalleryLook.startAtNight = options.night;
        PartField.extraParts = options.galleryScale;
        var scenes = Scenes(services);
        if (FirstScene(scenes) is not { } sceneName)
        {
            return 2;
        }

        // Without --window the window opens as the last run left it; --fullscreen always wins.
        var saved = DisplaySystem.LoadSaved(services.settings, new WindowSize(options.windowWidth, options.windowHeight));
        var window = new WindowOptions
        {
            width = options.windowGiven ? options.windowWidth : saved.size.width,
            height = options.windowGiven ? options.windowHeight : saved.size.height,
            position = options.windowGiven ? null : saved.position,
            fullscreen = options.fullscreen || (!options.windowGiven && saved.fullscreen),
            frames = options.frames,
            screenshotPath = options.screenshot,
            seed = options.seed,
            debugNavigation = options.debugNav,
        };

        using var host = new WindowHost(window, scenes);
        services.Attach(host.runtime);
        var audio = host.runtime.GetSystem<AudioSystem>();
        audio.muted = options.mute;
        audio.UseBackend(AudioDevice.TryCreate());
        if (options.night)
        {
            // Straight into the night: no guided first days holding the battle button back.
            Crownhold.Game.Tutorial.TutorialManager.Skip(host.runtime);
            PressBattleOnFirstDay(host.runtime);
        }

        if (options.debugKeys)
        {
            Crownhold.Game.Core.DebugKeys.Enable();
        }

        int status = host.Run(sceneName);
        services.Flush();
        return status;
    }

    /// <summary>The content scenes and the code-built galleries, for the window and headless alike.</summary>
    private static CompositeSceneSource Scenes(Services services) =>
        new(services.content.scenes, UIGalleryScene.Register(new CodeSceneSource()));

    /// <summary>The scene to open: the one asked for, else build index 0; null (with the error line) when there is none.</summary>
    private string? FirstScene(CompositeSceneSource scenes)
    {
        string? sceneName = options.scene ?? (scenes.BuildList.Count > 0 ? scenes.BuildList[0] : null);
        if (sceneName is null || !scenes.Has(sceneName))
        {
            Log.Error($"There is no scene '{sceneName}'.");
            return null;
        }

        return sceneName;
    }

    /// <summary>--night in a kingdom: the battle button is pressed once the first day is up (for looking at the night).</summary>
    private static void PressBattleOnFirstDay(EngineRuntime runtime)
    {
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

    private int RunHeadless()
    {
        using var services = Services.Start(options);
        if (services is null)
        {
            return 1;
        }

        var scenes = Scenes(services);
        if (FirstScene(scenes) is not { } sceneName)
        {
            return 2;
        }

        using var host = new GameHost(options.seed);
        services.Attach(host.runtime);
        host.runtime.GetSystem<AudioSystem>().muted = options.mute;
        if (options.debugKeys)
        {
            Crownhold.Game.Core.DebugKeys.Enable();
        }

        host.WithScenes(scenes);
        if (options.night)
        {
            PressBattleOnFirstDay(host.runtime);
        }

        host.LoadScene(sceneName);

        int frames = options.frames ?? 600;
        for (int i = 0; i < frames && !host.runtime.quitRequested; i++)
        {
            host.Step();
        }

        host.Quit();
        services.Flush();
        Log.Info($"Ran {Time.frameCount} frames headless.");
        return 0;
    }

    /// <summary>What a run of the game stands on: content, the saved settings, analytics, the log file.</summary>
    private sealed class Services : IDisposable
    {
        private Services(ContentDatabase content, SettingsStore settings, FileAnalyticsClient analytics, FileLogSink? logFile, string dataDir)
        {
            this.content = content;
            this.settings = settings;
            this.analytics = analytics;
            this.logFile = logFile;
            this.dataDir = dataDir;
        }

        public ContentDatabase content { get; }

        public SettingsStore settings { get; }

        public FileAnalyticsClient analytics { get; }

        public FileLogSink? logFile { get; }

        public string dataDir { get; }

        public static Services? Start(AppOptions options)
        {
            var dataDir = DataFolder.Resolve(options.dataDir);
            FileLogSink? logFile = null;
            try
            {
                logFile = new FileLogSink(Path.Combine(dataDir, "crownhold.log"));
                Log.AddSink(logFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot write the log file in '{dataDir}': {e.Message}");
            }

            var content = ToolCommands.LoadContent(options.contentDir);
            if (content is null)
            {
                if (logFile is not null)
                {
                    Log.RemoveSink(logFile);
                    logFile.Dispose();
                }

                return null;
            }

            var settings = SettingsStore.OpenFile(Path.Combine(dataDir, DataFolder.SettingsFileName));
            if (options.reset)
            {
                settings.WipeSavedProgress();
            }

            // Synthesized sounds render on worker threads while the first scene loads.
            _ = AudioContentSetup.WarmUp();
            return new Services(content, settings, new FileAnalyticsClient(dataDir), logFile, dataDir);
        }

        public void Attach(EngineRuntime runtime)
        {
            runtime.settings = settings;
            runtime.analytics = analytics;
            runtime.dataPath = dataDir;
            runtime.MakeCurrent();
            Crownhold.Game.Analytics.AnalyticsManager.Init();
            Crownhold.Game.Analytics.FlowAnalytics.Init();
        }

        public void Flush()
        {
            settings.Flush();
            analytics.SendBufferedEvents();
        }

        public void Dispose()
        {
            Flush();
            settings.Dispose();
            analytics.Dispose();
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }
}

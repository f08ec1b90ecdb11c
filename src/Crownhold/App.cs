/*
 * Turns the parsed options into one run and its exit code. Run sets up logging and crash
 * reporting, then RunChosen either hands over to a tool command or an automated run, or goes on to
 * the window or the headless loop. Both loops follow the same order: start Services, hook its
 * flush to the crash report, pick the scene, create a host, attach the services to its runtime,
 * run, flush. Services owns the settings and analytics, which are flushed and closed when it is
 * disposed.
 */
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

    /// <summary>
    /// Borrowed from Run, which owns and disposes them; they are set before RunChosen, so the run
    /// methods can reach them.
    /// </summary>
    private CrashReport? crash;
    private FileLogSink? logFile;
    private QuitSignals? signals;

    public int Run()
    {
        var console = new ConsoleLogSink { minimum = options.verbose ? LogLevel.Debug : LogLevel.Info };
        var recent = new RecentLogLines();
        Log.AddSink(console);
        Log.AddSink(recent);
        // Gpu is passed as a method rather than a value, because the graphics name is known only
        // after a window has opened.
        using var crashReport = new CrashReport(console, recent, DataFolder.Resolve(options.dataDir), Gpu);
        using var quitSignals = new QuitSignals();
        crash = crashReport;
        signals = quitSignals;
        try
        {
            return RunChosen();
        }
        catch (Exception e)
        {
            // The sinks are still registered here, since the finally block runs after this. The
            // using blocks inside the run methods have already unwound, so the services are
            // disposed by now.
            return crashReport.ReportMainThread(e);
        }
        finally
        {
            // Null when the run ended before the log file was opened, or when opening it failed.
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }

            Log.RemoveSink(recent);
            Log.RemoveSink(console);
        }
    }

    private string Gpu() => options.headless ? "none (headless)" : RaylibTrace.gpu ?? "unknown (the window did not open)";

    private int RunChosen()
    {
        // A bad command line ends the run before anything is looked up or opened.
        if (options.error is not null)
        {
            Log.Error(options.error);
            return ExitCodes.BadInput;
        }

        // Placed ahead of the content lookup, so this check runs without a content folder.
        if (options.storageSelftest is not null)
        {
            return ToolCommands.StorageSelftest(options.storageSelftest);
        }

        var root = ContentFolder.Find(options.contentDir);
        if (root is null || !Directory.Exists(root))
        {
            Log.Error(root is null
                ? "No content folder found (looked for content/ next to the game, above it and above the working directory); use --content DIR."
                : $"The content folder '{root}' does not exist.");
            return ExitCodes.BadInput;
        }

        // Has to come before Services.Start, which loads from ContentFolder.Current.
        ContentFolder.Use(root);
        if (options.validateContent)
        {
            return ToolCommands.ValidateContent(root);
        }

        if (options.exportSounds is { } folder)
        {
            return SoundExport.Run(folder, root);
        }

        // The computer's runs keep away from the data folder: an in-memory save, the console for the log.
        if (options.autoplay.Requested)
        {
            return AutoplayCommand.Run(options, root);
        }

        logFile = OpenLogFile(DataFolder.Resolve(options.dataDir));
        if (options.autoplay.WindowTape)
        {
            return WindowTapeCommand.Run(options, root, signals);
        }

        return options.headless ? RunHeadless() : RunWindow();
    }

    /// <summary>The run's log file (kept to the end, so a crash report's own line lands in it too).</summary>
    private static FileLogSink? OpenLogFile(string dataDir)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(dataDir, "crownhold.log"));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable folder costs only the log file: null is returned and the run goes on
            // with the other sinks. Other exceptions reach the catch in Run.
            Log.Error($"Cannot write the log file in '{dataDir}': {e.Message}");
            return null;
        }
    }

    private int RunWindow()
    {
        using var services = Services.Start(options);
        if (services is null)
        {
            return ExitCodes.BadInput;
        }

        // Done as soon as the services exist, so a failure while the window or scene is being set
        // up is covered too.
        WatchForCrash(services);

        GalleryLook.startAtNight = options.night;
        PartField.extraParts = options.galleryScale;
        var scenes = Scenes(services);
        if (FirstScene(scenes) is not { } sceneName)
        {
            return ExitCodes.BadInput;
        }

        // Without --window the window opens as the last run left it; --fullscreen always wins.
        var saved = DisplaySystem.LoadSaved(services.settings, new WindowSize(options.windowWidth, options.windowHeight));
        // When a window size is given, the saved position and the saved fullscreen state are
        // ignored along with the saved size, so only the fullscreen option can then fill the
        // screen.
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
            iconPath = Path.Combine(services.content.root, "icons", "crownhold.png"),
        };

        // Declared after services and therefore disposed before them, so the settings and
        // analytics stay open while the host shuts down.
        using var host = new WindowHost(window, scenes);
        services.Attach(host.runtime);
        signals?.Watch(host.runtime);
        var audio = host.runtime.GetSystem<AudioSystem>();
        audio.muted = options.mute;
        audio.UseBackend(AudioDevice.TryCreate());
        Log.Debug($"Audio device: {AudioDevice.description}.");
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
        // Saves while the host is still alive; disposing the services flushes once more, after the
        // host is gone.
        services.Flush();
        return status;
    }

    /// <summary>The content scenes and the code-built galleries, for the window and headless alike.</summary>
    private static CompositeSceneSource Scenes(Services services) =>
        new(services.content.scenes, UIGalleryScene.Register(new CodeSceneSource()));

    /// <summary>The scene to open: the one asked for, else build index 0; null (with the error line) when there is none.</summary>
    private string? FirstScene(CompositeSceneSource scenes)
    {
        // An empty build list with no scene asked for gives null, and a requested name must exist
        // in the sources as well; both cases end in the error below.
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
        // The callback stays registered and runs at the end of each frame, so this captured flag
        // is what limits it to one press. It is set before the press, so a press that throws is
        // not repeated.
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

    /// <summary>A crash on the main thread flushes the save first (unless it was closed, and so flushed, already).</summary>
    private void WatchForCrash(Services services)
    {
        if (crash is not null)
        {
            crash.flushSave = () =>
            {
                // An exception that leaves a run method disposes the services on its way to Run's
                // catch, and Dispose flushes. Flushing again would then touch a closed store; the
                // callback acts only while the services are open.
                if (!services.disposed)
                {
                    services.Flush();
                }
            };
        }
    }

    private int RunHeadless()
    {
        using var services = Services.Start(options);
        if (services is null)
        {
            return ExitCodes.BadInput;
        }

        WatchForCrash(services);
        Log.Debug("Window: none (headless). Audio device: none (headless).");

        var scenes = Scenes(services);
        if (FirstScene(scenes) is not { } sceneName)
        {
            return ExitCodes.BadInput;
        }

        using var host = new GameHost(options.seed);
        services.Attach(host.runtime);
        signals?.Watch(host.runtime);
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

        // Without a frame count the run lasts 600 steps. A quit request is checked before each
        // step, so the current frame is always finished, and a count of 0 steps none.
        int frames = options.frames ?? 600;
        for (int i = 0; i < frames && !host.runtime.quitRequested; i++)
        {
            host.Step();
            if (i == 0)
            {
                Log.Debug($"First frame {RunInfo.SinceStart():0} ms after the process started.");
            }

            // Index 2 is the third step, so the crash comes after the scene has already run some
            // frames. A throw here skips Quit and Flush below and leaves saving to the disposal of
            // the services.
            if (i == 2 && options.crashTest is { } where)
            {
                CrashOnPurpose(where);
            }
        }

        host.Quit();
        services.Flush();
        Log.Info($"Ran {Time.frameCount} frames headless.");
        return 0;
    }

    /// <summary>--crash-test: the crash report's own check (tests start the game with it).</summary>
    private static void CrashOnPurpose(string where)
    {
        var exception = new InvalidOperationException($"Crash test on the {where} thread.");
        if (where != "worker")
        {
            throw exception;
        }

        // An unhandled exception on any thread ends a .NET process, background or not. Join holds
        // the main thread meanwhile, so the frame loop does not step on beside the crash.
        var worker = new Thread(() => throw exception) { Name = "crash-test", IsBackground = true };
        worker.Start();
        worker.Join();
    }

    /// <summary>What a run of the game stands on: content, the saved settings, analytics, the log file.</summary>
    private sealed class Services : IDisposable
    {
        private Services(ContentDatabase content, SettingsStore settings, FileAnalyticsClient analytics, string dataDir)
        {
            this.content = content;
            this.settings = settings;
            this.analytics = analytics;
            this.dataDir = dataDir;
        }

        public ContentDatabase content { get; }

        public SettingsStore settings { get; }

        public FileAnalyticsClient analytics { get; }

        public string dataDir { get; }

        public bool disposed { get; private set; }

        public static Services? Start(AppOptions options)
        {
            var dataDir = DataFolder.Resolve(options.dataDir);
            LogHeader(dataDir);
            var content = ToolCommands.LoadContent(ContentFolder.Current);
            // Returns before the settings file is opened, so a failed load leaves nothing to
            // dispose; the callers turn null into the bad input exit code.
            if (content is null)
            {
                return null;
            }

            var settings = SettingsStore.OpenFile(Path.Combine(dataDir, DataFolder.SettingsFileName));
            // The wipe happens before the store is handed to a runtime, so the game starts from
            // the cleared progress.
            if (options.reset)
            {
                settings.WipeSavedProgress();
            }

            // Synthesized sounds render on worker threads while the first scene loads.
            _ = AudioContentSetup.WarmUp();
            return new Services(content, settings, new FileAnalyticsClient(dataDir), dataDir);
        }

        /// <summary>The first lines of each run in the log file.</summary>
        private static void LogHeader(string dataDir)
        {
            // The first argument is the program itself and is skipped.
            Log.Debug($"==== Crownhold {RunInfo.Version} starting: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
            Log.Debug($"OS: {RunInfo.Os}; runtime: {RunInfo.Runtime}; {Environment.ProcessorCount} cores");
            Log.Debug($"Data folder: {dataDir}; content: {ContentFolder.Current}");
        }

        public void Attach(EngineRuntime runtime)
        {
            runtime.settings = settings;
            runtime.analytics = analytics;
            runtime.dataPath = dataDir;
            // The two Init calls below take no runtime, so it is filled in and made current first.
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
            // Set before the flush, so a crash callback arriving during disposal does not start a
            // second one. The flush must precede the two Dispose calls, as it writes through both
            // objects.
            disposed = true;
            Flush();
            settings.Dispose();
            analytics.Dispose();
        }
    }
}

/*
 * Runs the game in a window either to record a player's inputs or to play a recording back and
 * check it. Run loads and hashes the content, then hands over to Replay when a replay path is
 * given and to Record otherwise. Both build their options with Window, hook the frame clock and
 * the after-frame callback, create the host, and start the game through Play. A replay takes its
 * seed and kingdom from the recording, not from the command line, since both shape the run.
 */
using Crownhold.Engine.Audio;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Raylib;
using Crownhold.Game.DevTools.Autoplay;

namespace Crownhold;

/// <summary>
/// --record and --replay in the window: a player's own run from a fresh in-memory save (as the
/// computer's runs start), written down or played back with the recorded inputs and frame lengths.
/// Sounds end on the game clock in both, so that they come out alike.
/// </summary>
internal static class WindowTapeCommand
{
    /// <summary>
    /// Gives the process exit code: bad input for content, kingdom or recording that cannot be
    /// used, failure for an unwritable recording or a diverging replay, and otherwise what the
    /// window run returned.
    /// </summary>
    public static int Run(AppOptions options, string contentRoot, QuitSignals? signals)
    {
        // LoadContent has already logged the reasons when it gives null, so nothing is logged
        // here.
        var content = ToolCommands.LoadContent(contentRoot);
        if (content is null)
        {
            return ExitCodes.BadInput;
        }

        if (options.debugKeys || options.night)
        {
            Log.Warning("--debug-keys and --night stay off while recording or replaying: a recording holds only what a player can do.");
        }

        // Record stores this hash in the recording, and Replay checks the recording against it
        // before a window opens.
        string contentHash = InputRecording.HashContent(content.root);
        _ = AudioContentSetup.WarmUp();
        return options.autoplay.replay is { } path ? Replay(options, content, contentHash, path, signals) : Record(options, content, contentHash, signals);
    }

    private static int Record(AppOptions options, ContentDatabase content, string contentHash, QuitSignals? signals)
    {
        string kingdom = options.scene ?? "main";
        // Checked before the window opens, so a wrong --scene ends with a message and no recording
        // file.
        if (!KingdomStart.Kingdoms.Contains(kingdom))
        {
            Log.Error($"A recording starts in a kingdom: --scene {string.Join(" or ", KingdomStart.Kingdoms)}, not '{kingdom}'.");
            return ExitCodes.BadInput;
        }

        var recording = new InputRecording
        {
            gameVersion = InputRecording.CurrentGameVersion,
            seed = options.seed,
            contentHash = contentHash,
            kingdom = kingdom,
        };
        // The recorder needs the host's runtime, and the host needs the window options holding
        // these callbacks. The lambdas therefore capture the variable, which must be filled before
        // the first frame runs.
        WindowRecorder? recorder = null;
        var window = Window(options, options.seed, content.root);
        float lastFrameTime = 0f;
        // The assignment's value is also the lambda's result: the measured time goes on to the
        // game unchanged and is kept for AfterFrame, which records that same length.
        window.frameClock = measured => lastFrameTime = measured;
        window.afterFrame = () => recorder!.AfterFrame(lastFrameTime);
        using var host = new WindowHost(window, content.scenes);
        recorder = new WindowRecorder(host.runtime, recording);
        Log.Info($"Recording the {kingdom} kingdom from a fresh save, seed {options.seed}, into '{options.autoplay.record}'.");
        int status = Play(host, kingdom, signals, options.mute);
        // Saved whatever status the window run returned. A failed write replaces that status,
        // because the recording was the purpose of the run.
        try
        {
            recording.Save(options.autoplay.record!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the recording: {e.Message}");
            return ExitCodes.Failure;
        }

        Log.Info($"Recording written to '{options.autoplay.record}' ({recording.FrameCount} frames, {recording.checksums.Count(c => c.night > 0)} nights).");
        return status;
    }

    private static int Replay(AppOptions options, ContentDatabase content, string contentHash, string path, QuitSignals? signals)
    {
        InputRecording recording;
        try
        {
            recording = InputRecording.Load(path);
            // The full name is needed because inside this class plain Replay means the method.
            Crownhold.Game.DevTools.Autoplay.Replay.CheckMadeFor(recording, contentHash);
        }
        catch (RecordingException e)
        {
            Log.Error(e.Message);
            return ExitCodes.BadInput;
        }

        Log.Info($"Replaying '{path}' in the window: seed {recording.seed}, {recording.kingdom} kingdom, {recording.FrameCount} frames.");
        WindowReplay? replay = null;
        var window = Window(options, recording.seed, content.root);
        // The replay decides each frame's length here in place of the measured one, so the game
        // steps as it did when recorded.
        window.frameClock = measured => replay!.NextFrameTime(measured);
        window.afterFrame = () => replay!.AfterFrame();
        using var host = new WindowHost(window, content.scenes);
        replay = new WindowReplay(host.runtime, recording);
        int status = Play(host, recording.kingdom, signals, options.mute);
        var result = replay.checker.Result;
        // A run that ended badly keeps its own exit code, and its comparison result is not
        // reported.
        if (status != ExitCodes.Ok)
        {
            return status;
        }

        if (result.divergence is not null)
        {
            Log.Error($"The replay diverges from the recording: {result.divergence}.");
            return ExitCodes.Failure;
        }

        // Closing early is no failure: with 600 of 1000 frames played and no divergence, the exit
        // code is still Ok.
        if (result.frames < recording.FrameCount)
        {
            Log.Warning($"The window closed after {result.frames} of the recording's {recording.FrameCount} frames; what was played matches ({result.checksumsMatched} checksums).");
            return ExitCodes.Ok;
        }

        Log.Info($"The replay matches the recording: {result.frames} frames, {result.nightsEnded} nights, {result.checksumsMatched} checksums.");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The seed is a separate argument because Record passes the one from the options and Replay
    /// the one from the recording.
    /// </summary>
    private static WindowOptions Window(AppOptions options, int seed, string contentRoot) => new()
    {
        width = options.windowWidth,
        height = options.windowHeight,
        fullscreen = options.fullscreen,
        frames = options.frames,
        screenshotPath = options.screenshot,
        seed = seed,
        debugNavigation = options.debugNav,
        iconPath = Path.Combine(contentRoot, "icons", "crownhold.png"),
    };

    /// <summary>Opens the window on the loader with a fresh in-memory save that picks the kingdom.</summary>
    private static int Play(WindowHost host, string kingdom, QuitSignals? signals, bool mute)
    {
        // The save, the quit signals and the audio backend are all set up before host.Run, which
        // takes over until the window run ends.
        var runtime = host.runtime;
        KingdomStart.Prepare(runtime, kingdom);
        signals?.Watch(runtime);
        var audio = runtime.GetSystem<AudioSystem>();
        audio.muted = mute;
        audio.UseBackend(new GameClockAudioBackend(AudioDevice.TryCreate()));
        var scenes = runtime.scenes.source!;
        return host.Run(scenes.BuildList[0]);
    }
}

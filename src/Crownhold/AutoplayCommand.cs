/*
 * Runs the game's computer player or checks a recording, and turns the outcome into a process exit
 * code. Run loads the content and hashes its root once, then hands both to either the replay or
 * the autoplay path. The replay compares a loaded recording with a fresh run, while autoplay
 * validates its choices, plays the campaign and only then writes the files asked for. Bad input
 * gives BadInput; a divergence, an unwritable output or a campaign that stopped early gives
 * Failure.
 */
using System.Diagnostics;
using Crownhold.Engine.Core;
using Crownhold.Game.DevTools.Autoplay;

namespace Crownhold;

/// <summary>--autoplay and --replay: the computer plays (and writes its report and recording), or a recording is checked.</summary>
internal static class AutoplayCommand
{
    public static int Run(AppOptions options, string contentRoot)
    {
        var flags = options.autoplay;
        var content = ToolCommands.LoadContent(contentRoot);
        if (content is null)
        {
            return ExitCodes.BadInput;
        }

        // The hash goes into a new recording and is passed to a replay alongside the loaded one,
        // so both paths must compute it in the same way from the same root.
        string contentHash = InputRecording.HashContent(content.root);
        return flags.replay is { } path ? RunReplay(content, path, contentHash) : RunAutoplay(options, content, contentHash);
    }

    private static int RunReplay(Engine.Content.ContentDatabase content, string path, string contentHash)
    {
        // The try covers loading and replaying alike: a RecordingException from either means
        // unusable input (2), whereas a replay that completes but differs is a run-time failure
        // (1).
        try
        {
            var recording = InputRecording.Load(path);
            Log.Info($"Replaying '{path}': seed {recording.seed}, {recording.kingdom} kingdom, {recording.FrameCount} frames, {recording.checksums.Count(c => c.night > 0)} nights.");
            var result = Replay.Run(content, recording, contentHash);
            if (result.Matched)
            {
                Log.Info($"The replay matches the recording: {result.frames} frames, {result.nightsEnded} nights, {result.checksumsMatched} checksums.");
                return ExitCodes.Ok;
            }

            Log.Error($"The replay diverges from the recording: {result.divergence}.");
            return ExitCodes.Failure;
        }
        catch (RecordingException e)
        {
            Log.Error(e.Message);
            return ExitCodes.BadInput;
        }
    }

    private static int RunAutoplay(AppOptions options, Engine.Content.ContentDatabase content, string contentHash)
    {
        var flags = options.autoplay;
        // The name is free text until this lookup; an unknown one stops here, before any play,
        // with the known names listed.
        if (AutoplayStrategy.Find(flags.strategy) is not { } strategy)
        {
            Log.Error($"There is no strategy '{flags.strategy}'; choose {string.Join(" or ", AutoplayStrategy.All.Select(s => s.name))}.");
            return ExitCodes.BadInput;
        }

        string kingdom = options.scene ?? "main";
        if (!KingdomStart.Kingdoms.Contains(kingdom))
        {
            Log.Error($"The computer plays a kingdom: --scene {string.Join(" or ", KingdomStart.Kingdoms)}, not '{kingdom}'.");
            return ExitCodes.BadInput;
        }

        // Stays null without --record, and the campaign accepts that. The header fields are set up
        // front with the same seed, kingdom and hash that go into the settings below.
        var recording = flags.record is null ? null : new InputRecording
        {
            gameVersion = InputRecording.CurrentGameVersion,
            seed = options.seed,
            contentHash = contentHash,
            kingdom = kingdom,
        };
        Log.Info($"Autoplay: {kingdom} kingdom, {strategy.name} strategy ({strategy.description}), {flags.nights} nights, seed {options.seed}.");
        var clock = Stopwatch.StartNew();
        var report = AutoplayCampaign.Run(content, new AutoplaySettings(kingdom, strategy, flags.nights, options.seed, contentHash), recording);
        int won = report.nights.Count(n => n.won);
        Log.Info($"Autoplay played {report.nights.Count} nights ({won} won, {report.nights.Count - won} lost) in {clock.Elapsed.TotalSeconds:0.0} s.");
        try
        {
            // The recording is saved before the report, so a failure while writing the report
            // leaves the recording on disk, while a failure here skips the report.
            if (recording is not null && flags.record is { } file)
            {
                recording.Save(file);
                Log.Info($"Recording written to '{file}' ({recording.FrameCount} frames).");
            }

            if (flags.report is { } dir)
            {
                CampaignReportWriter.Write(report, dir);
                ReportPlots.Write(report, dir);
                Log.Info($"Report written to '{Path.GetFullPath(dir)}' (summary.md first).");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the autoplay output: {e.Message}");
            return ExitCodes.Failure;
        }

        // Lost nights do not matter here: 22 nights with 15 won and 7 lost still give Ok if
        // stoppedBecause is null. The files are written before this test, so a campaign that
        // stopped early leaves its output too.
        return report.stoppedBecause is null ? ExitCodes.Ok : ExitCodes.Failure;
    }
}

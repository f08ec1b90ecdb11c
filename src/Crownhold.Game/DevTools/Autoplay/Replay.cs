using System.Globalization;
using Crownhold.Engine.Content;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Plays a recording back headless: the same start, then the recorded inputs and frame lengths, frame by
/// frame, checking every recorded checksum on its frame.
/// </summary>
public static class Replay
{
    /// <summary>Refuses a recording made on other content or by another game version with a <see cref="RecordingException"/>.</summary>
    public static void CheckMadeFor(InputRecording recording, string contentHash)
    {
        if (recording.contentHash != contentHash)
        {
            throw new RecordingException(
                $"The recording was made with other game content (content {Short(recording.contentHash)}, this game has {Short(contentHash)}); it cannot be replayed on this version.");
        }

        if (recording.gameVersion != InputRecording.CurrentGameVersion)
        {
            throw new RecordingException(
                $"The recording was made by game version {recording.gameVersion}; this is version {InputRecording.CurrentGameVersion}.");
        }
    }

    public static ReplayResult Run(ContentDatabase content, InputRecording recording, string contentHash)
    {
        CheckMadeFor(recording, contentHash);
        using var host = KingdomStart.Start(content, recording.seed, recording.kingdom);
        var player = new RecordedInputPlayer(host.runtime);
        var checker = new ReplayChecker(recording);
        foreach (var step in recording.steps)
        {
            foreach (var input in step.inputs)
            {
                player.Give(input);
            }

            host.frameTime = step.frameTime > 0f ? step.frameTime : host.frameTime;
            for (int i = 0; i < step.frames && checker.divergence is null; i++)
            {
                host.Step();
                checker.AfterFrame();
            }

            if (checker.divergence is not null)
            {
                break;
            }
        }

        host.Quit();
        return checker.Result;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12].ToString(CultureInfo.InvariantCulture) : hash;
}

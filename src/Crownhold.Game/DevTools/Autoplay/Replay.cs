using System.Globalization;
using Crownhold.Engine.Content;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>What a replay found: whether every checksum matched, and where it first went its own way.</summary>
public sealed record ReplayResult(long frames, int checksumsMatched, int nightsEnded, string? divergence)
{
    public bool Matched => divergence is null;
}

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
        var watch = new NightEndWatch();
        var expected = recording.checksums;
        int next = 0;
        int matched = 0;
        long lastMatch = 0;
        long frame = 0;
        string? divergence = null;
        foreach (var step in recording.steps)
        {
            foreach (var input in step.inputs)
            {
                switch (input)
                {
                    case RecordedInput.Joystick j:
                        host.SetJoystick(j.direction);
                        break;
                    case RecordedInput.Tap t:
                        host.PointerDown(t.pixel);
                        host.PointerUp(t.pixel);
                        break;
                    case RecordedInput.Pointer { phase: RecordedInput.Pointer.Down } p:
                        host.PointerDown(p.pixel);
                        break;
                    case RecordedInput.Pointer { phase: RecordedInput.Pointer.Move } p:
                        host.PointerMove(p.pixel);
                        break;
                    case RecordedInput.Pointer p:
                        host.PointerUp(p.pixel);
                        break;
                    case RecordedInput.KeyTap k:
                        host.PressKey(k.key);
                        break;
                }
            }

            host.frameTime = step.frameTime > 0f ? step.frameTime : host.frameTime;
            for (int i = 0; i < step.frames && divergence is null; i++)
            {
                host.Step();
                frame++;
                bool ended = watch.JustEnded();
                string? now = null;
                for (; next < expected.Count && expected[next].frame == frame; next++)
                {
                    var want = expected[next];
                    if (want.night > 0 && (!ended || watch.nightsEnded != want.night))
                    {
                        divergence = $"night {want.night} ended on frame {want.frame} in the recording but not in the replay (last matching state at frame {lastMatch})";
                        break;
                    }

                    now ??= StateChecksum.Compute();
                    if (now != want.checksum)
                    {
                        divergence = $"the state differs at frame {frame}{(want.night > 0 ? $" (end of night {want.night})" : string.Empty)}; the last matching state was at frame {lastMatch}";
                        break;
                    }

                    matched++;
                    lastMatch = frame;
                }

                if (divergence is null && ended && !expected.Exists(c => c.night == watch.nightsEnded && c.frame == frame))
                {
                    divergence = $"night {watch.nightsEnded} ended on frame {frame} in the replay but not in the recording (last matching state at frame {lastMatch})";
                }
            }

            if (divergence is not null)
            {
                break;
            }
        }

        host.Quit();
        return new ReplayResult(frame, matched, watch.nightsEnded, divergence);
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12].ToString(CultureInfo.InvariantCulture) : hash;
}

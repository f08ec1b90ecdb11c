namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Follows a replay frame by frame against its recording: every recorded checksum is checked on its
/// frame, and a night that ends on another frame than it did is a divergence too.
/// </summary>
public sealed class ReplayChecker(InputRecording recording)
{
    private readonly NightEndWatch watch = new();
    private int next;
    private int matched;
    private long lastMatch;

    public long frame { get; private set; }

    /// <summary>Where the replay first went its own way; null while it matches.</summary>
    public string? divergence { get; private set; }

    public ReplayResult Result => new(frame, matched, watch.nightsEnded, divergence);

    /// <summary>Call after each whole frame of the replay.</summary>
    public void AfterFrame()
    {
        if (divergence is not null)
        {
            return;
        }

        frame++;
        var expected = recording.checksums;
        bool ended = watch.JustEnded();
        string? now = null;
        for (; next < expected.Count && expected[next].frame == frame; next++)
        {
            var want = expected[next];
            if (want.night > 0 && (!ended || watch.nightsEnded != want.night))
            {
                divergence = $"night {want.night} ended on frame {want.frame} in the recording but not in the replay (last matching state at frame {lastMatch})";
                return;
            }

            now ??= StateChecksum.Compute();
            if (now != want.checksum)
            {
                divergence = $"the state differs at frame {frame}{(want.night > 0 ? $" (end of night {want.night})" : string.Empty)}; the last matching state was at frame {lastMatch}";
                return;
            }

            matched++;
            lastMatch = frame;
        }

        if (ended && !expected.Exists(c => c.night == watch.nightsEnded && c.frame == frame))
        {
            divergence = $"night {watch.nightsEnded} ended on frame {frame} in the replay but not in the recording (last matching state at frame {lastMatch})";
        }
    }
}

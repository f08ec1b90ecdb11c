/*
 * Runs the game as a separate process through GameProcess.Run and judges it by its exit code, its
 * console text and the files it leaves. One test plays a single night with a report and a
 * recording, then feeds altered copies of that recording to --replay; the other passes flag
 * combinations that must be turned down. Where a refusal is expected, stdout and stderr are
 * joined, so the tests do not fix which stream carries the reason.
 */
using Crownhold.Game.DevTools.Autoplay;
using Crownhold.Game.Tests.App;

namespace Crownhold.Game.Tests.Autoplay;

[Collection(AutoplayCollection.Name)]
public sealed class AutoplayCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "crownhold-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The game process creates this directory, not the test, so after a refused-flags case it
        // does not exist and an unconditional delete would throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_night_of_autoplay_writes_its_report_plots_and_recording_and_the_replay_refuses_other_content()
    {
        string report = Path.Combine(dir, "report");
        string recording = Path.Combine(dir, "run.rec");
        var (code, stdout, stderr) = GameProcess.Run("--autoplay", "--strategy", "defence", "--nights", "1", "--seed", "5", "--report", report, "--record", recording);
        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("Autoplay played 1 nights (1 won, 0 lost)", stdout);
        foreach (string plot in new[] { "coins.png", "nights.png", "buildings.png" })
        {
            // A PNG starts with byte 0x89 followed by the letters PNG, hence indexes 1 to 3.
            var bytes = File.ReadAllBytes(Path.Combine(report, plot));
            Assert.True(bytes.Length > 1000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{plot} is not a PNG");
        }

        Assert.StartsWith("night,kingdom,wave,won,", File.ReadAllText(Path.Combine(report, "nights.csv")), StringComparison.Ordinal);
        Assert.Contains("Nights played: 1 (1 won, 0 lost)", File.ReadAllText(Path.Combine(report, "summary.md")));
        Assert.Contains("\"strategy\": \"defence\"", File.ReadAllText(Path.Combine(report, "nights.json")));

        // The same run said to come from other content: refused before a frame is played.
        var made = InputRecording.Load(recording);
        // Only the content hash is changed; seed, kingdom, steps and checksums are carried over,
        // so the refusal can only come from the hash.
        var other = new InputRecording { gameVersion = made.gameVersion, seed = made.seed, contentHash = "feedfacefeedface", kingdom = made.kingdom };
        other.steps.AddRange(made.steps);
        other.checksums.AddRange(made.checksums);
        string otherPath = Path.Combine(dir, "other.rec");
        other.Save(otherPath);
        (code, stdout, stderr) = GameProcess.Run("--replay", otherPath);
        Assert.Equal(2, code);
        Assert.Contains("made with other game content", stdout + stderr);

        // The first 400 characters lose the end of the recording. The range itself would throw if
        // the recording were shorter than that.
        File.WriteAllText(otherPath, File.ReadAllText(recording)[..400]);
        (code, stdout, stderr) = GameProcess.Run("--replay", otherPath);
        Assert.Equal(2, code);
        Assert.Contains("cut short", stdout + stderr);
    }

    [Theory]
    [InlineData("--autoplay --strategy rush", "There is no strategy 'rush'")]
    [InlineData("--autoplay --nights 0", "--nights wants a number of nights of at least 1")]
    [InlineData("--autoplay --scene dev/ui-gallery", "The computer plays a kingdom")]
    [InlineData("--report out", "--report goes with --autoplay")]
    [InlineData("--headless --record run.rec", "--record goes with --autoplay, or with a run in the window")]
    public void Bad_autoplay_flags_are_refused_with_a_reason(string args, string reason)
    {
        var (code, stdout, stderr) = GameProcess.Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(reason, stdout + stderr);
    }
}

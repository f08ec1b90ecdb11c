/*
 * Starts the built game as a child process and checks what can be seen from outside: exit codes,
 * error output, crash reports, saved files and a clean end on SIGTERM. Each test case has its own
 * temporary folder, passed as the data folder or holding it, and Dispose deletes it. Bad input
 * ends with 2, a crash with 1 and a normal run with 0. Most tests wait for the game through
 * GameProcess.Run; the signal test uses Start, as it must act while the game runs.
 */
using System.Diagnostics;

namespace Crownhold.Game.Tests.App;

/// <summary>The built game's exit codes, crash reports and quitting on a signal.</summary>
public sealed class ShippingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-ship-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run may stop before it creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("an unknown flag", "error: Unrecognized command or argument '--no-such-flag'.", "--no-such-flag")]
    [InlineData("a number that is not one", "error: Cannot parse argument 'many' for option '--seed'", "--seed", "many")]
    [InlineData("a bad window size", "error: --window wants WIDTHxHEIGHT such as 1280x720", "--window", "big")]
    [InlineData("an unknown scene", "error: There is no scene 'nosuch'.", "--scene", "nosuch")]
    [InlineData("a content folder that is not there", "error: The content folder '", "--content", "/nonexistent/crownhold-content")]
    public void Bad_input_exits_2_with_one_plain_error(string what, string message, params string[] args)
    {
        // The tested arguments come first and the common ones after; headless and one frame keep
        // the run short should the bad input be accepted.
        var (code, _, stderr) = GameProcess.Run([.. args, "--headless", "--frames", "1", "--data-dir", folder]);

        Assert.True(code == 2, $"{what}: exit {code}, stderr: {stderr}");
        Assert.Contains(message, stderr);
        // "   at " begins a .NET stack trace line, so its absence shows that the user gets a
        // message and not an exception dump.
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// The report says whether progress was flushed: it is after a crash on the main thread, but
    /// not after one on a worker.
    /// </summary>
    [Theory]
    [InlineData("main", "Saved progress: flushed")]
    [InlineData("worker", "Saved progress: not flushed")]
    public void An_unhandled_exception_leaves_a_crash_report_in_the_data_folder_and_one_line(string thread, string saved)
    {
        var (code, _, stderr) = GameProcess.Run("--headless", "--frames", "30", "--crash-test", thread, "--data-dir", folder);

        Assert.Equal(1, code);
        string report = Assert.Single(Directory.GetFiles(folder, "crash-*.log"));
        Assert.Matches(@"crash-\d{8}-\d{6}-\d{3}Z\.log$", report);
        // Compares the whole of stderr, so a second line, such as the runtime's own exception
        // dump, fails the test.
        Assert.Equal([$"Crownhold crashed (InvalidOperationException: Crash test on the {thread} thread.); report: {report}"], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        string text = File.ReadAllText(report);
        Assert.Contains("Version: ", text);
        Assert.Contains("OS: ", text);
        Assert.Contains("Runtime: .NET ", text);
        Assert.Contains("GPU: none (headless)", text);
        Assert.Contains(saved, text);
        Assert.Contains("System.InvalidOperationException: Crash test on the " + thread + " thread.", text);
        // The name comes from the stack trace, so the report must hold the trace and not just the
        // message.
        Assert.Contains("CrashOnPurpose", text);
        // The last log lines, the run's header and content load among them.
        Assert.Matches(@"Last log lines:\r?\n(.*\r?\n)*.*DEBUG ==== Crownhold .* starting: --headless", text);
        Assert.Contains("INFO  Content loaded from ", text);
        Assert.Contains($"ERROR Unhandled InvalidOperationException on the {thread}", File.ReadAllText(Path.Combine(folder, "crownhold.log")));
    }

    /// <summary>The UI font and the sound export once ignored --content and read the repository's folder.</summary>
    [Fact]
    public void Every_reader_takes_the_content_folder_given_on_the_command_line()
    {
        string source = Crownhold.Engine.Content.ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");
        // The space in the name checks that the path survives as one argument.
        string copy = Path.Combine(folder, "my content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            // The file list comes in no promised order and holds no folders, so each file's folder
            // is made first; making an existing one does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        // In a window: the UI lays out its texts there.
        var (code, stdout, _) = GameProcess.Run("--frames", "3", "--window", "640x360", "--mute", "--verbose", "--content", copy, "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(0, code);
        Assert.Contains($"Content loaded from {copy} in ", stdout);
        Assert.Contains($"UI font: {Path.Combine(copy, "fonts", "OpenSans-ExtraBold.ttf")}", stdout);

        // Only the copy loses its sounds, and only after the first run needed it whole. An export
        // that read the repository's folder would succeed, so the error proves which folder was
        // used.
        Directory.Delete(Path.Combine(copy, "sounds"), recursive: true);
        var (exportCode, _, exportErrors) = GameProcess.Run("--export-sounds", Path.Combine(folder, "wav"), "--content", copy);
        Assert.Equal(2, exportCode);
        Assert.Contains($"error: The content folder '{copy}' has no sounds folder.", exportErrors);
        // The export must fail before it creates its output folder.
        Assert.False(Directory.Exists(Path.Combine(folder, "wav")));
    }

    /// <summary>SIGTERM once ended the process at once and lost what was not flushed yet; now it quits as
    /// the Quit button does.</summary>
    [Fact]
    public void Sigterm_quits_normally_and_saves()
    {
        // The test sends the signal with the Unix kill command, so on Windows it ends here without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A million frames keep the game from finishing by itself before the signal arrives.
        using var game = GameProcess.Start("--headless", "--frames", "1000000", "--seed", "2", "--data-dir", folder);
        var stdout = new System.Text.StringBuilder();
        var started = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            // Output lines arrive on another thread, so the text is guarded by the same lock here
            // and where it is read.
            lock (stdout)
            {
                stdout.AppendLine(e.Data);
            }

            // Data is null once the stream ends; the comparison with true then gives false.
            if (e.Data?.StartsWith("Content loaded", StringComparison.Ordinal) == true)
            {
                started.Set();
            }
        };
        game.BeginOutputReadLine();
        // Waiting for this line keeps the signal from arriving before the game has loaded its
        // content.
        Assert.True(started.Wait(30_000), "the game did not start");
        Thread.Sleep(300);
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(30_000), "the game did not quit");
        // The wait with a timeout can return before the last output lines are handled; the one
        // without waits for the end of the redirected output, which the text checks below need.
        game.WaitForExit();

        // Without the handler the runtime ends the process at once with 143 (128 + SIGTERM).
        Assert.Equal(0, game.ExitCode);
        lock (stdout)
        {
            Assert.Contains("Quitting: SIGTERM received; saving first.", stdout.ToString());
            Assert.Matches(@"Ran \d+ frames headless\.", stdout.ToString());
        }

        // Opened only after the process has ended, so it shows what reached the disk.
        using var store = Crownhold.Engine.Storage.SettingsStore.OpenFile(Path.Combine(folder, Crownhold.Engine.Storage.DataFolder.SettingsFileName));
        Assert.True(store.HasKey("Coins"), "nothing was saved");
    }
}

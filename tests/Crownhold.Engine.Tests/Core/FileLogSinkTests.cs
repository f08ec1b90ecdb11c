using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Core;

public sealed class FileLogSinkTests
{
    /// <summary>A full disk once made every start exit with an IOException from the log writer.</summary>
    [Fact]
    public void A_log_file_on_a_full_disk_stops_writing_and_says_so_once()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var host = new GameHost();
        using var sink = new FileLogSink("/dev/full", new FileStream("/dev/full", FileMode.Open, FileAccess.Write));

        // Written to directly, not through the process-wide sinks: tests on other threads would write
        // to it too, and the failure would then be reported on their threads.
        sink.Write(LogLevel.Info, "first line");
        sink.Write(LogLevel.Error, "second line");

        Assert.True(sink.stopped);
        var error = Assert.Single(host.log.Errors, e => e.StartsWith("The log file '/dev/full' cannot be written (", StringComparison.Ordinal));
        Assert.EndsWith("); log lines are no longer kept in it this run.", error);
        Assert.Equal([error], host.log.Texts);
    }

    /// <summary>The log once grew forever; now it rolls over at its cap and keeps a few older files.</summary>
    [Fact]
    public void The_log_rolls_over_at_its_cap_and_keeps_only_the_newest_files()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crownhold-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "crownhold.log");
        try
        {
            using (var sink = new FileLogSink(path, maxBytes: 1024, keep: 2))
            {
                for (int i = 0; i < 100; i++)
                {
                    sink.Write(LogLevel.Warning, $"line {i:000} " + new string('x', 40));
                }
            }

            Assert.Equal(["crownhold.1.log", "crownhold.2.log", "crownhold.log"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.All(Directory.GetFiles(folder), f => Assert.InRange(new FileInfo(f).Length, 0, 1024 + 100));
            var newest = File.ReadAllLines(path).Concat(File.ReadAllLines(FileLogSink.OlderFile(path, 1)));
            Assert.Contains(newest, l => l.EndsWith("WARN  line 099 " + new string('x', 40), StringComparison.Ordinal));
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z WARN  line \d{3} x+$", File.ReadAllLines(path)[0]);
            Assert.DoesNotContain(Directory.GetFiles(folder).SelectMany(File.ReadAllLines), l => l.Contains("line 000", StringComparison.Ordinal));

            // A file already over the cap at start-up is moved aside before the run writes to it.
            File.WriteAllText(path, new string('y', 2000));
            using (var sink = new FileLogSink(path, maxBytes: 1024, keep: 2))
            {
                sink.Write(LogLevel.Info, "new run");
            }

            Assert.EndsWith("INFO  new run", Assert.Single(File.ReadAllLines(path)));
            Assert.Equal(new string('y', 2000), File.ReadAllText(FileLogSink.OlderFile(path, 1)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

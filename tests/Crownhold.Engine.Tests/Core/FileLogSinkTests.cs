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
        Log.AddSink(sink);
        try
        {
            Log.Info("first line");
            Log.Error("second line");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.True(sink.stopped);
        var error = Assert.Single(host.log.Errors, e => e.StartsWith("The log file '/dev/full' cannot be written (", StringComparison.Ordinal));
        Assert.EndsWith("); log lines are no longer kept in it this run.", error);
        Assert.Equal(["first line", error, "second line"], host.log.Texts);
    }
}

/*
 * Checks that the analytics client buffers events, appends them as JSON lines when sent, and keeps
 * them when writing fails. Each test gives the client a temporary folder and a fixed clock, so
 * paths and timestamps can be compared exactly. The failure test blocks the output folder, sends,
 * unblocks it and sends again to see that nothing is lost or doubled.
 */
using System.Text.Json;
using Crownhold.Engine.Analytics;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Analytics;

public sealed class FileAnalyticsClientTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2024, 5, 6, 7, 8, 9, 250, TimeSpan.Zero);
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            // On Unix, entries cannot be deleted from a read-only folder, so write permission
            // comes back first, even when a test stopped halfway.
            SetWritable(true);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Sending_appends_buffered_events_as_json_lines_with_parameters_in_order()
    {
        var client = new FileAnalyticsClient(folder, "s1", () => At);
        client.ReportEvent("level_start", [new("level_number", 1), new("level_name", "1_1"), new("game_mode", "classic")]);
        client.ReportEvent("flow", [new("stage", "01_1_PlayerStartedGame")]);
        // Reporting alone only buffers; the file appears with the first send.
        Assert.False(File.Exists(client.path));
        client.SendBufferedEvents();
        client.ReportEvent("PlayerRaisedFlag", [new("location", 2)]);
        // The third event was never sent explicitly, so its line in the file shows that Dispose
        // writes what is still buffered.
        client.Dispose();

        Assert.Equal(Path.Combine(folder, "analytics", "events.jsonl"), client.path);
        Assert.Equal(
            [
                "{\"time\":\"2024-05-06T07:08:09.250Z\",\"session\":\"s1\",\"event\":\"level_start\",\"params\":{\"level_number\":1,\"level_name\":\"1_1\",\"game_mode\":\"classic\"}}",
                "{\"time\":\"2024-05-06T07:08:09.250Z\",\"session\":\"s1\",\"event\":\"flow\",\"params\":{\"stage\":\"01_1_PlayerStartedGame\"}}",
                "{\"time\":\"2024-05-06T07:08:09.250Z\",\"session\":\"s1\",\"event\":\"PlayerRaisedFlag\",\"params\":{\"location\":2}}",
            ],
            File.ReadAllLines(client.path));
        foreach (var line in File.ReadAllLines(client.path))
        {
            using var _ = JsonDocument.Parse(line);
        }
    }

    [Fact]
    public void A_failed_write_logs_one_line_and_keeps_the_events_for_the_next_send()
    {
        // A read-only data folder; root ignores permissions, so a file also stands where the folder would go.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "analytics"), "in the way");
        // Comes after the blocking file is written, since that write needs the permission removed
        // here.
        SetWritable(false);

        using var host = new GameHost();
        var client = new FileAnalyticsClient(folder, "s", () => At);
        client.ReportEvent("a", [new("n", 1)]);
        client.ReportEvent("b", [new("n", 2)]);
        client.SendBufferedEvents();
        // The failed send must leave both events in the buffer.
        Assert.Equal(2, client.bufferedCount);
        var error = Assert.Single(host.log.Errors);
        Assert.StartsWith($"Analytics events could not be written to '{client.path}' (", error);
        Assert.EndsWith("2 kept for the next send.", error);

        // The folder becomes writable again: the kept events go out once, in order.
        SetWritable(true);
        File.Delete(Path.Combine(folder, "analytics"));
        client.ReportEvent("c", [new("n", 3)]);
        client.SendBufferedEvents();
        Assert.Equal(0, client.bufferedCount);
        // Three lines, not five: the failed attempt left no partial output, and a and b precede
        // the newer c.
        Assert.Equal(["a", "b", "c"], File.ReadAllLines(client.path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    /// <summary>
    /// Does nothing on Windows, where the blocking file alone makes the write fail. Read and
    /// execute stay set so that the folder can still be listed and entered.
    /// </summary>
    private void SetWritable(bool writable)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | (writable ? UnixFileMode.UserWrite : 0));
        }
    }
}

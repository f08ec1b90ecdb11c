/*
 * Collects events in memory and writes them out as one batch of text, one JSON object per line.
 * ReportEvent stamps and stores an event without touching the disk; SendBufferedEvents turns the
 * buffer into lines through Line, appends them and then empties the buffer. Dispose runs the same
 * send, so an owner that skips it loses whatever is still buffered. Nothing here locks the buffer,
 * so calls must not overlap.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Analytics;

/// <summary>
/// The default analytics client: buffers events and, when asked to send (and at quit), appends
/// them as JSON lines {time, session, event, params} to analytics/events.jsonl in the data folder.
/// A failed write logs one error line and keeps the events for the next send.
/// </summary>
public sealed class FileAnalyticsClient : IAnalyticsClient, IDisposable
{
    private readonly List<BufferedEvent> buffer = [];
    private readonly Func<DateTimeOffset> clock;

    public FileAnalyticsClient(string dataFolder, string? sessionId = null, Func<DateTimeOffset>? clock = null)
    {
        path = Path.Combine(dataFolder, "analytics", "events.jsonl");
        // The "N" format gives 32 hex digits without dashes; every line this instance writes
        // carries the same id.
        this.sessionId = sessionId ?? Guid.NewGuid().ToString("N");
#pragma warning disable RS0030 // Analytics events carry wall-clock time; game rules never read it.
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
#pragma warning restore RS0030
    }

    /// <summary>The file events are appended to.</summary>
    public string path { get; }

    public string sessionId { get; }

    public int bufferedCount => buffer.Count;

    /// <summary>
    /// The time is taken now, not at sending, and the parameters are copied into a new array, so
    /// the caller may reuse its list.
    /// </summary>
    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        buffer.Add(new BufferedEvent(clock(), eventName, [.. parameters]));

    public void SendBufferedEvents()
    {
        // With nothing buffered, neither the folder nor the file is created.
        if (buffer.Count == 0)
        {
            return;
        }

        var text = new StringBuilder();
        foreach (var e in buffer)
        {
            text.Append(Line(e)).Append('\n');
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, text.ToString());
            // Runs only once the append has returned; an exception skips it, which is what keeps
            // the events for another try.
            buffer.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics events could not be written to '{path}' ({ex.Message}); {buffer.Count} kept for the next send.");
        }
    }

    /// <summary>A normal quit sends what is left.</summary>
    public void Dispose() => SendBufferedEvents();

    private string Line(BufferedEvent e)
    {
        using var stream = new MemoryStream();
        // The inner block must end before the stream is read, because disposing the writer flushes
        // its last bytes.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            // The quoted Z is literal text, so the time must already be UTC: 14:05:07.250 at
            // +02:00 is written as 12:05:07.250Z.
            json.WriteString("time", e.time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("session", sessionId);
            json.WriteString("event", e.name);
            json.WriteStartObject("params");
            foreach (var (key, value) in e.parameters)
            {
                switch (value)
                {
                    case int i:
                        json.WriteNumber(key, i);
                        break;
                    case long l:
                        json.WriteNumber(key, l);
                        break;
                    case float f:
                        json.WriteNumber(key, f);
                        break;
                    case double d:
                        json.WriteNumber(key, d);
                        break;
                    case bool b:
                        json.WriteBoolean(key, b);
                        break;
                    case null:
                        json.WriteNull(key);
                        break;
                    default:
                        // Other types become JSON strings, culture-independent: a decimal 1.5 is
                        // written as "1.5" in quotes, even where the system uses a decimal comma.
                        json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private sealed record BufferedEvent(DateTimeOffset time, string name, KeyValuePair<string, object>[] parameters);
}

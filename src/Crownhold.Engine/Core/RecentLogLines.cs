/*
 * Keeps a rolling window of stamped lines in a queue, guarded by one lock so that Snapshot can
 * copy it while other threads log.
 */
namespace Crownhold.Engine.Core;

/// <summary>The last lines logged at any level, for crash reports.</summary>
public sealed class RecentLogLines : ILogSink
{
    private readonly Queue<string> lines = new();
    private readonly int capacity;

    public RecentLogLines(int capacity = 200) => this.capacity = Math.Max(1, capacity);

    public void Write(LogLevel level, string text)
    {
        lock (lines)
        {
            // Dropping the oldest line first holds the count at capacity; the constructor's
            // minimum of 1 means there is a line to drop.
            if (lines.Count == capacity)
            {
                lines.Dequeue();
            }

            lines.Enqueue(FileLogSink.Stamp(level, text));
        }
    }

    public string[] Snapshot()
    {
        lock (lines)
        {
            return [.. lines];
        }
    }
}

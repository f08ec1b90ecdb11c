/*
 * Appends each reported event, with its own copy of the parameters, to a list that sending leaves
 * untouched; a send only raises a counter.
 */
namespace Crownhold.Engine.Analytics;

/// <summary>Keeps events in memory (tests, headless tools).</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    public List<(string name, KeyValuePair<string, object>[] parameters)> events { get; } = [];

    public int sends { get; private set; }

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        events.Add((eventName, [.. parameters]));

    public void SendBufferedEvents() => sends++;
}

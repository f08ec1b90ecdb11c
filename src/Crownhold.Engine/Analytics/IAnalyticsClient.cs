namespace Crownhold.Engine.Analytics;

/// <summary>Reports gameplay events to an analytics service.</summary>
public interface IAnalyticsClient
{
    /// <summary>Buffers an event with its parameters in the given order.</summary>
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sends every buffered event now.</summary>
    void SendBufferedEvents();
}

/// <summary>Keeps events in memory (tests, headless tools).</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    public List<(string name, KeyValuePair<string, object>[] parameters)> events { get; } = [];

    public int sends { get; private set; }

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        events.Add((eventName, [.. parameters]));

    public void SendBufferedEvents() => sends++;
}

namespace Crownhold.Engine.Analytics;

/// <summary>Reports gameplay events to an analytics service.</summary>
public interface IAnalyticsClient
{
    /// <summary>Buffers an event with its parameters in the given order.</summary>
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Sends every buffered event now.</summary>
    void SendBufferedEvents();
}

/*
 * Turns named events with integer or string parameters into a debug log line and a report to the
 * running engine's analytics client. The short SendEvent overloads and both level methods end in
 * the list-based SendEvent, which logs first and reports second. The level methods build their
 * common parameters in LevelParameters and then ask the client to send its buffer, which SendEvent
 * alone does not do. No state is kept here; the client is looked up on each call.
 */
using System.Text;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Analytics;

/// <summary>Builds the game's analytics events, writes each to the debug log and reports it.</summary>
public static class AnalyticsManager
{
    /// <summary>Runs once at start-up, before the first scene; nothing to prepare.</summary>
    public static void Init()
    {
    }

    public static void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        // Logged before the client is looked up, so the line is written even when no engine is
        // running and nothing can be reported.
        Log.Debug(DebugLine(eventName, parameters));
        var client = EngineRuntime.Current?.analytics;
        if (client is null)
        {
            return;
        }

        // The client takes plain objects, so each value is unwrapped to a boxed int or a string,
        // in the order of the list.
        var values = new KeyValuePair<string, object>[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            values[i] = new(parameters[i].Key, parameters[i].Value.ToObject());
        }

        client.ReportEvent(eventName, values);
    }

    public static void SendEvent(string eventName, string param, AnalyticsValue value) =>
        SendEvent(eventName, [new(param, value)]);

    public static void SendEvent(string eventName, string param1, AnalyticsValue value1, string param2, AnalyticsValue value2) =>
        SendEvent(eventName, [new(param1, value1), new(param2, value2)]);

    /// <summary>A night begins; the report is sent at once.</summary>
    public static void LevelStart(int number, string wave_id, int wavesPlayed, int wavesLoops)
    {
        SendEvent("level_start", LevelParameters(number, wave_id, wavesPlayed, wavesLoops));
        SendNow();
    }

    /// <summary>A night is decided (or was cut short); the report is sent at once.</summary>
    public static void LevelFinish(int number, string wave_id, int wavesPlayed, int wavesLoops, string result, int time, int progress)
    {
        // LevelParameters returns a new list on each call, so appending the outcome here cannot
        // leak into another event.
        var parameters = LevelParameters(number, wave_id, wavesPlayed, wavesLoops);
        parameters.Add(new("result", result));
        parameters.Add(new("time", time));
        parameters.Add(new("progress", progress));
        SendEvent("level_finish", parameters);
        SendNow();
    }

    /// <summary>"AnalyticsDebug: event name:NAME params: " then one "key: value" per line.</summary>
    public static string DebugLine(string eventName, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters)
    {
        var line = new StringBuilder("AnalyticsDebug: event name:").Append(eventName).Append(" params: ");
        for (int i = 0; i < parameters.Count; i++)
        {
            // The break goes before each entry except the first, so the first pair stays on the
            // header's line and the text has no trailing newline.
            if (i > 0)
            {
                line.Append(Environment.NewLine);
            }

            line.Append(parameters[i].Key).Append(": ").Append(parameters[i].Value.ToString());
        }

        return line.ToString();
    }

    /// <summary>
    /// The level number is reported one higher than it is passed, so 0 goes out as level_number 1;
    /// the two wave counts go out unchanged.
    /// </summary>
    private static List<KeyValuePair<string, AnalyticsValue>> LevelParameters(int number, string wave_id, int wavesPlayed, int wavesLoops) =>
    [
        new("level_number", number + 1),
        new("level_name", wave_id),
        new("level_count", wavesPlayed),
        new("level_loop", wavesLoops),
        new("level_random", 0),
        new("level_type", "normal"),
        new("game_mode", "classic"),
    ];

    private static void SendNow() => EngineRuntime.Current?.analytics.SendBufferedEvents();
}

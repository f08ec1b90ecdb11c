namespace Crownhold.Engine.Core;

/// <summary>Debug log lines, plain or error. Lines go to the process-wide sinks (console, file) and
/// to the capture of the current runtime, which tests read.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = [];
    private static ILogSink[] snapshot = [];

    public static void AddSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Add(sink);
            snapshot = [.. sinks];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Remove(sink);
            snapshot = [.. sinks];
        }
    }

    public static void Debug(string text) => Write(LogLevel.Debug, text);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        EngineRuntime.Current?.logCapture.Write(level, text);
        foreach (var sink in snapshot)
        {
            sink.Write(level, text);
        }
    }
}

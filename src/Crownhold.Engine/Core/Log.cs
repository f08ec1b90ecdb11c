namespace Crownhold.Engine.Core;

public enum LogLevel
{
    /// <summary>Detail for the log file only (analytics events, the window library's chatter).</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}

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

/// <summary>Keeps the lines of one runtime so that tests can assert exact texts.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<(LogLevel level, string text)> lines = [];

    /// <summary>Lines kept at most; older ones are dropped so long runs stay bounded.</summary>
    public int capacity = 100_000;

    public IReadOnlyList<(LogLevel level, string text)> Lines => lines;

    public IEnumerable<string> Texts => lines.Select(l => l.text);

    public IEnumerable<string> Errors => lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    public bool Contains(string text) => lines.Exists(l => l.text == text);

    public int Count(string text) => lines.Count(l => l.text == text);

    public void Clear() => lines.Clear();

    public void Write(LogLevel level, string text)
    {
        if (lines.Count >= capacity)
        {
            lines.RemoveRange(0, capacity / 10);
        }

        lines.Add((level, text));
    }
}

/// <summary>Writes lines from a level up to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The lowest level shown: Info normally, Debug with --verbose.</summary>
    public LogLevel minimum = LogLevel.Info;

    /// <summary>Prints nothing more (a crash report prints its own single line).</summary>
    public bool muted;

    public void Write(LogLevel level, string text)
    {
        if (muted || level < minimum)
        {
            return;
        }

#pragma warning disable RS0030 // The console sink is where log lines meet the terminal.
        switch (level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("error: " + text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + text);
                break;
            default:
                Console.WriteLine(text);
                break;
        }
#pragma warning restore RS0030
    }
}

namespace Crownhold.Engine.Core;

public enum LogLevel
{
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

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
#pragma warning disable RS0030 // The console sink is where log lines meet the terminal.
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine("error: " + text);
        }
        else
        {
            Console.WriteLine(text);
        }
#pragma warning restore RS0030
    }
}

/// <summary>
/// Appends lines to a log file, flushed per line so a crash keeps them. A write that fails (a full
/// disk, a removed drive) never reaches the game: the sink stops writing and says so once through
/// the other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private readonly string path;
    private bool broken;

    public FileLogSink(string path)
        : this(path, new FileStream(PrepareFolder(path), FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
    {
    }

    /// <summary>A sink over any stream (tests give one that fails).</summary>
    public FileLogSink(string path, Stream stream)
    {
        this.path = path;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>True once a write failed; nothing more is written.</summary>
    public bool stopped => broken;

    public void Write(LogLevel level, string text)
    {
        string? failure = null;
        lock (gate)
        {
            if (broken)
            {
                return;
            }

            try
            {
                writer.WriteLine(level == LogLevel.Error ? "error: " + text : text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                broken = true;
                failure = e.Message;
            }
        }

        if (failure is not null)
        {
            Log.Error($"The log file '{path}' cannot be written ({failure}); log lines are no longer kept in it this run.");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                // The failure was reported when the write failed; the unwritten buffer is dropped.
            }
        }
    }

    private static string PrepareFolder(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return path;
    }
}

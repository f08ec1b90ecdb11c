using System.Globalization;
using System.Text;
using Crownhold.Engine.Core;

namespace Crownhold;

/// <summary>
/// An unhandled exception on any thread ends in crash-&lt;UTC time&gt;.log in the data folder (build,
/// machine, GPU, the last log lines, the exception) and one line on standard error naming it.
/// </summary>
internal sealed class CrashReport : IDisposable
{
    private readonly RecentLogLines recent;
    private readonly ConsoleLogSink console;
    private readonly string dataDir;
    private readonly Func<string> gpu;
    private int reported;

    public CrashReport(ConsoleLogSink console, RecentLogLines recent, string dataDir, Func<string> gpu)
    {
        this.console = console;
        this.recent = recent;
        this.dataDir = dataDir;
        this.gpu = gpu;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    /// <summary>Flushes the save before a report from the main thread (set once the save is open).</summary>
    public Action? flushSave { get; set; }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    /// <summary>A background task's failure nobody waited for does not end the game; it is logged.</summary>
    private static void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        Log.Warning($"A background task failed: {args.Exception.GetBaseException().GetType().Name}: {args.Exception.GetBaseException().Message}");
        args.SetObserved();
    }

    /// <summary>An exception that reached the top of the main thread: the save is flushed when it can
    /// be, the report written; gives the exit code.</summary>
    public int ReportMainThread(Exception exception)
    {
        string saved = "not open yet";
        if (flushSave is { } flush)
        {
            try
            {
                flush();
                saved = "flushed";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                saved = $"could not be flushed ({e.GetType().Name}: {e.Message})";
            }
        }

        Write(exception, "main", saved);
        return ExitCodes.Failure;
    }

    /// <summary>Writes the report and the console line; gives the file, or null when it could not be written.</summary>
    public string? Write(Exception exception, string thread, string saved)
    {
        if (Interlocked.Exchange(ref reported, 1) == 1)
        {
            return null;
        }

        // Into the log file only: the console gets the one line below.
        console.muted = true;
        Log.Error($"Unhandled {exception.GetType().Name} on the {thread} thread: {exception.Message}");
#pragma warning disable RS0030 // A crash report is dated by the wall clock.
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        string file = Path.Combine(dataDir, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "Z.log");
        string text = Compose(exception, thread, saved, now);
        try
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLine($"Crownhold crashed ({exception.GetType().Name}: {exception.Message}); the crash report could not be written to {file} ({e.Message}).");
            return null;
        }

        ConsoleLine($"Crownhold crashed ({exception.GetType().Name}: {exception.Message}); report: {file}");
        return file;
    }

    private static void ConsoleLine(string line)
    {
#pragma warning disable RS0030 // The one line a crash leaves on the terminal.
        Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }

    private string Compose(Exception exception, string thread, string saved, DateTime now)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Crownhold crash report, {now:yyyy-MM-dd HH:mm:ss}Z");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {RunInfo.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"OS: {RunInfo.Os}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Runtime: {RunInfo.Runtime}");
        text.AppendLine(CultureInfo.InvariantCulture, $"GPU: {SafeGpu()}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {thread}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Saved progress: {saved}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine("Last log lines:");
        foreach (var line in recent.Snapshot())
        {
            text.AppendLine(line);
        }

        return text.ToString();
    }

    private string SafeGpu()
    {
        try
        {
            return gpu();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "unknown";
        }
    }

    /// <summary>Another thread's exception ends the process: the report is written, the save is left
    /// alone (the main thread may be half-way through writing it) and the exit code is 1.</summary>
    private void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e)
        {
            Write(e, Environment.CurrentManagedThreadId == 1 ? "main" : $"worker ({Thread.CurrentThread.Name ?? "unnamed"})", "not flushed (a worker thread crashed)");
            Environment.Exit(ExitCodes.Failure);
        }
    }
}

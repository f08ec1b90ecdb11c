using System.Globalization;

namespace Crownhold.Engine.Core;

/// <summary>
/// Appends timestamped lines with their level to a log file, flushed per line so a crash keeps them.
/// The file is capped: past <see cref="maxBytes"/> it becomes name.1.log (older ones shift to .2, .3,
/// ...; the oldest is dropped) and a fresh file starts. A write that fails (a full disk, a removed
/// drive) never reaches the game: the sink stops writing and says so once through the other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Default cap of one file: a long session's lines, small enough to attach to a report.</summary>
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    /// <summary>Default count of older files kept beside the current one.</summary>
    public const int DefaultKeep = 3;

    private readonly object gate = new();
    private readonly string path;
    private readonly bool rotates;
    private StreamWriter writer;
    private bool broken;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keep = Math.Max(1, keep);
        rotates = true;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        if (File.Exists(this.path) && new FileInfo(this.path).Length >= this.maxBytes)
        {
            Rotate();
        }

        writer = Open(this.path);
    }

    /// <summary>A sink over any stream, never rotated (tests give one that fails).</summary>
    public FileLogSink(string path, Stream stream)
    {
        this.path = path;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public long maxBytes { get; } = DefaultMaxBytes;

    public int keep { get; } = DefaultKeep;

    /// <summary>True once a write failed; nothing more is written.</summary>
    public bool stopped => broken;

    /// <summary>The file name of an older file: crownhold.log, 2 gives crownhold.2.log.</summary>
    public static string OlderFile(string path, int index) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{index}{Path.GetExtension(path)}");

    /// <summary>One line as the file holds it.</summary>
    public static string Format(DateTime utc, LogLevel level, string text) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc:yyyy-MM-dd HH:mm:ss.fff}Z {LevelName(level),-5} {text}");

    /// <summary>One line as the file holds it, stamped now.</summary>
    public static string Stamp(LogLevel level, string text)
    {
#pragma warning disable RS0030 // Log lines carry wall-clock time; it never reaches game rules.
        return Format(DateTime.UtcNow, level, text);
#pragma warning restore RS0030
    }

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
                writer.WriteLine(Stamp(level, text));
                if (rotates && writer.BaseStream.Length >= maxBytes)
                {
                    writer.Dispose();
                    Rotate();
                    writer = Open(path);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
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

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    /// <summary>name.log becomes name.1.log, name.1.log becomes name.2.log, ...; the oldest is dropped.</summary>
    private void Rotate()
    {
        File.Delete(OlderFile(path, keep));
        for (int i = keep - 1; i >= 1; i--)
        {
            if (File.Exists(OlderFile(path, i)))
            {
                File.Move(OlderFile(path, i), OlderFile(path, i + 1));
            }
        }

        if (File.Exists(path))
        {
            File.Move(path, OlderFile(path, 1));
        }
    }
}

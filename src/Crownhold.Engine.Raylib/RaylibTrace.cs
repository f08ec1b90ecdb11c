using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crownhold.Engine.Core;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Routes raylib's own messages into the game's log: its warnings and errors as ours, and while the
/// window or the audio device opens (<see cref="Detailed"/>) its information lines as debug lines
/// (log file only: the GPU, the display, the audio backend). Afterwards only warnings and errors
/// come, so loading each texture or sound costs no log line. While the audio device opens, warnings
/// become debug lines too: the game sums up the outcome in one line of its own.
/// </summary>
public static unsafe class RaylibTrace
{
    private static readonly object gate = new();
    private static bool installed;
    private static List<string>? capture;

    /// <summary>The GPU as raylib reported it when the window opened ("vendor renderer, version"), or null.</summary>
    public static string? gpu { get; private set; }

    private static string? vendor;
    private static string? renderer;

    /// <summary>Sets the callback and lets raylib report from information up; safe to call again.</summary>
    public static void Install()
    {
        lock (gate)
        {
            if (installed)
            {
                return;
            }

            installed = true;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Runs an opening step (the window, the audio device) with raylib's information lines logged.</summary>
    public static void Detailed(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Install();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            action();
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Runs an action with raylib's warnings logged as debug lines; gives the lines it printed.</summary>
    public static List<string> Quietly(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var lines = new List<string>();
        lock (gate)
        {
            capture = lines;
        }

        try
        {
            Detailed(action);
        }
        finally
        {
            lock (gate)
            {
                capture = null;
            }
        }

        return lines;
    }

    /// <summary>One raylib line: which of our levels it gets, and what it teaches us about the GPU.</summary>
    internal static LogLevel Classify(TraceLogLevel level, string text, bool quiet) => level switch
    {
        TraceLogLevel.Warning when quiet => LogLevel.Debug,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code: a line that cannot be formatted is dropped.
        string text;
        try
        {
            text = Logging.GetLogMessage((nint)format, (nint)args);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return;
        }

        bool quiet;
        lock (gate)
        {
            quiet = capture is not null;
            capture?.Add(text);
        }

        NoteGpu(text);
        Log.Write(Classify((TraceLogLevel)level, text, quiet), "raylib: " + text);
    }

    private static void NoteGpu(string text)
    {
        string trimmed = text.Trim();
        if (trimmed.StartsWith("> Vendor:", StringComparison.Ordinal))
        {
            vendor = trimmed["> Vendor:".Length..].Trim();
        }
        else if (trimmed.StartsWith("> Renderer:", StringComparison.Ordinal))
        {
            renderer = trimmed["> Renderer:".Length..].Trim();
        }
        else if (trimmed.StartsWith("> Version:", StringComparison.Ordinal) && renderer is not null)
        {
            gpu = $"{vendor} {renderer}, OpenGL {trimmed["> Version:".Length..].Trim()}".Trim();
        }
    }
}

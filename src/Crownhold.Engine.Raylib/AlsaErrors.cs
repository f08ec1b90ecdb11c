using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// libasound prints its own errors to standard error (dozens of lines on a machine without a sound
/// card); its error handler takes them over so that they go to the log file as debug lines.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static bool routed;

    /// <summary>On Linux, before the audio device opens: ALSA's error lines go to the log.</summary>
    public static void RouteToLog()
    {
        if (routed || !OperatingSystem.IsLinux())
        {
            return;
        }

        routed = true;
        try
        {
            _ = snd_lib_error_set_handler(&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA: raylib's audio reports that itself.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The C handler is variadic; the fixed arguments arrive as they would for a plain call on the
    // platforms ALSA runs on. The format is logged as it is (its arguments are not read).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = function is null ? "" : new string(function) + ": ";
            string what = format is null ? "" : new string(format);
            Log.Debug($"ALSA: {where}{what}{(error != 0 ? $" (error {error})" : "")}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may escape into native code.
        }
    }
}

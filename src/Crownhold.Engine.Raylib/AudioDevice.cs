using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Raylib;

/// <summary>The game never fails for lack of sound: without a device the null backend keeps time
/// instead. ALSA's and raylib's own complaints go to the log file; the console gets one line.</summary>
public static class AudioDevice
{
    /// <summary>What the last attempt opened ("ALSA, 48000 Hz, 2 channels") or why there is no sound.</summary>
    public static string description { get; private set; } = "not opened";

    /// <summary>The device's backend, or the null backend if no device can be opened. Logs one line.</summary>
    public static IAudioBackend TryCreate()
    {
        try
        {
            AlsaErrors.RouteToLog();
            var lines = RaylibTrace.Quietly(Raylib_cs.Raylib.InitAudioDevice);
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                description = "none (no sound device could be opened)";
                Log.Warning("Audio: no sound device could be opened; the game runs silently.");
                return new NullAudioBackend();
            }

            description = Describe(lines);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            description = $"none (the sound library could not be loaded: {e.Message})";
            Log.Warning($"Audio: the sound library could not be loaded ({e.Message}); the game runs silently.");
            return new NullAudioBackend();
        }

        Log.Info($"Audio: sound device ready ({description}).");
        return new AudioRaylibBackend();
    }

    /// <summary>raylib's "> Backend: miniaudio / ALSA", "> Sample rate: 48000" lines, summed up.</summary>
    internal static string Describe(IEnumerable<string> lines)
    {
        string? backend = null, rate = null, channels = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            backend ??= After(line, "> Backend:");
            rate ??= After(line, "> Sample rate:");
            channels ??= After(line, "> Channels:");
        }

        var parts = new List<string>();
        if (backend is not null)
        {
            parts.Add(backend);
        }

        if (rate is not null)
        {
            // "48000 -> 48000": the device's rate is the last one.
            parts.Add(rate.Split("->")[^1].Trim() + " Hz");
        }

        if (channels is not null)
        {
            parts.Add(channels.Split(' ')[0] + " channels");
        }

        return parts.Count > 0 ? string.Join(", ", parts) : "default device";
    }

    private static string? After(string line, string prefix) =>
        line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..].Trim() : null;
}

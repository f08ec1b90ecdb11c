using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>Opens the sound device. The game never fails for lack of sound: without a device the
/// null backend keeps time instead.</summary>
public static class AudioDevice
{
    /// <summary>The device's backend, or the null backend if no device can be opened. Logs one line.</summary>
    public static IAudioBackend TryCreate()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: no sound device could be opened; the game runs silently.");
                return new NullAudioBackend();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Audio: the sound library could not be loaded ({e.Message}); the game runs silently.");
            return new NullAudioBackend();
        }

        Log.Info("Audio: sound device ready.");
        return new AudioRaylibBackend();
    }
}

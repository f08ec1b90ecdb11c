namespace Crownhold.Engine.Audio;

/// <summary>
/// Plays on a device, but says a voice is playing as long as it lasts on the game clock, as the silent
/// backend does: a device ends its voices on its own clock, and a run that must come out the same
/// again (a recording, its replay) cannot let the mixer thread decide when a sound's voice comes free.
/// </summary>
public sealed class GameClockAudioBackend(IAudioBackend device) : IAudioBackend
{
    private readonly NullAudioBackend clock = new();
    private readonly Dictionary<int, int> deviceVoices = [];
    private readonly List<int> ended = [];

    public string name => device.name + " on the game clock";

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        int voice = clock.Play(clip, settings);
        deviceVoices[voice] = device.Play(clip, settings);
        return voice;
    }

    public void Stop(int voice)
    {
        clock.Stop(voice);
        if (deviceVoices.Remove(voice, out int played) && played != 0)
        {
            device.Stop(played);
        }
    }

    public void Set(int voice, in VoiceSettings settings)
    {
        clock.Set(voice, settings);
        if (deviceVoices.TryGetValue(voice, out int played) && played != 0)
        {
            device.Set(played, settings);
        }
    }

    public bool IsPlaying(int voice) => clock.IsPlaying(voice);

    public void SetPaused(int voice, bool paused)
    {
        clock.SetPaused(voice, paused);
        if (deviceVoices.TryGetValue(voice, out int played) && played != 0)
        {
            device.SetPaused(played, paused);
        }
    }

    public void Update(float deltaTime)
    {
        clock.Update(deltaTime);
        device.Update(deltaTime);
        ended.Clear();
        foreach (var (voice, played) in deviceVoices)
        {
            if (!clock.IsPlaying(voice))
            {
                ended.Add(voice);
                if (played != 0)
                {
                    device.Stop(played);
                }
            }
        }

        foreach (int voice in ended)
        {
            deviceVoices.Remove(voice);
        }
    }

    public void Dispose()
    {
        clock.Dispose();
        device.Dispose();
    }
}

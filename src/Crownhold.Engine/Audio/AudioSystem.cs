using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// The runtime's audio: the backend, the mixer and the playing sources. At the end of every frame
/// it advances the backend, drops sources whose voice has ended, and sends each playing source's
/// gain (source volume × mixer groups × distance), pan and pitch to its voice.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioSource> playing = [];
    private readonly List<int> heldVoices = [];
    private bool holding;
    private EngineRuntime? runtime;
    private AudioListener? listener;

    /// <summary>Where voices play; the null backend until a device is given.</summary>
    public IAudioBackend backend { get; private set; } = new NullAudioBackend();

    public AudioMixer mixer { get; } = new();

    private Func<IAudioBackend>? openWhenHeard;
    private bool isMuted;

    /// <summary>Silences everything without stopping anything (the --mute flag). Lifting it opens a
    /// device that was held back while muted (<see cref="UseDeviceWhenHeard"/>).</summary>
    public bool muted
    {
        get => isMuted;
        set
        {
            isMuted = value;
            if (!value && openWhenHeard is { } open)
            {
                // Music and other loops go on from their start on the device; one-shots were silent anyway.
                openWhenHeard = null;
                var loops = playing.FindAll(source => source.loop && !source.IsDestroyed);
                UseBackend(open());
                foreach (var source in loops)
                {
                    Start(source);
                }
            }
        }
    }

    /// <summary>The listener 3D sources are heard from, if any.</summary>
    public AudioListener? activeListener => listener is not null && !listener.IsDestroyed ? listener : null;

    /// <summary>Whether the source's voice is held by the pause.</summary>
    public bool IsHeld(AudioSource source) => holding && source.voice != 0 && heldVoices.Contains(source.voice);

    /// <summary>Sources with a live voice (for tests and stats).</summary>
    public int playingCount => playing.Count;

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseCallback(FramePhase.EndOfFrame, Tick, 5);
    }

    /// <summary>
    /// Opens the sound device now, or, while muted, not before the mute is lifted: a muted run
    /// leaves the device (and whatever it prints about it) alone.
    /// </summary>
    public void UseDeviceWhenHeard(Func<IAudioBackend> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (muted)
        {
            openWhenHeard = open;
        }
        else
        {
            UseBackend(open());
        }
    }

    /// <summary>Switches to another backend; sources playing on the old one stop.</summary>
    public void UseBackend(IAudioBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            playing[i].voice = 0;
        }

        playing.Clear();
        backend.Dispose();
        backend = newBackend;
    }

    /// <summary>The player's saved volume of a group (0 to 1).</summary>
    public float GetVolume(MixerGroup group) => group.GetVolume(Settings);

    /// <summary>Sets and saves the player's volume of a group; playing sources follow this frame.</summary>
    public void SetVolume(MixerGroup group, float value) => group.SetVolume(Settings, value);

    /// <summary>What the source's voice gets now: gain, pan and pitch.</summary>
    public VoiceSettings Evaluate(AudioSource source)
    {
        var settings = Settings;
        float gain = Math.Clamp(source.volume, 0f, 1f) * (source.output ?? mixer.master).GetEffectiveVolume(settings);
        if (source.output is not null && !ReachesMaster(source.output))
        {
            // A group outside the standard tree still answers to the master volume.
            gain *= mixer.master.GetVolume(settings);
        }

        float pan = 0f;
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        var ears = activeListener;
        if (blend > 0f && ears is not null)
        {
            var position = source.transform.position;
            var earPosition = ears.transform.position;
            float distance = (position - earPosition).Length();
            float attenuation = AudioSpatial.Attenuation(distance, source.minDistance, source.maxDistance, source.rolloffMode);
            gain *= 1f + (blend * (attenuation - 1f));
            pan = blend * AudioSpatial.Pan(earPosition, ears.transform.right, position, source.spread);
        }

        return new VoiceSettings
        {
            volume = muted ? 0f : gain,
            pan = pan,
            pitch = MathF.Max(0f, source.pitch),
            loop = source.loop,
        };
    }

    public void Dispose()
    {
        playing.Clear();
        backend.Dispose();
    }

    internal void SetListener(AudioListener newListener) => listener = newListener;

    internal void ClearListener(AudioListener oldListener)
    {
        if (listener == oldListener)
        {
            listener = null;
        }
    }

    internal void Start(AudioSource source)
    {
        bool listed = source.voice != 0;
        if (listed)
        {
            backend.Stop(source.voice);
        }

        source.voice = backend.Play(source.clip!, Evaluate(source));
        if (source.voice != 0 && !listed)
        {
            playing.Add(source);
        }
        else if (source.voice == 0 && listed)
        {
            playing.Remove(source);
        }
    }

    internal void Stop(AudioSource source)
    {
        backend.Stop(source.voice);
        source.voice = 0;
        playing.Remove(source);
    }

    internal bool IsPlaying(AudioSource source) => backend.IsPlaying(source.voice);

    private Storage.SettingsStore Settings => runtime?.settings ?? EngineRuntime.Current?.settings ?? throw new InvalidOperationException("Audio needs a running engine.");

    /// <summary>
    /// A pause holds every voice that plays when it starts and lets them go on when it ends; voices
    /// started during the pause (the menu's clicks) play as usual.
    /// </summary>
    private void FollowPause()
    {
        bool paused = runtime?.time.paused ?? false;
        if (paused == holding)
        {
            return;
        }

        holding = paused;
        if (paused)
        {
            heldVoices.Clear();
            foreach (var source in playing)
            {
                if (source.voice != 0)
                {
                    heldVoices.Add(source.voice);
                    backend.SetPaused(source.voice, true);
                }
            }
        }
        else
        {
            foreach (int voice in heldVoices)
            {
                backend.SetPaused(voice, false);
            }

            heldVoices.Clear();
        }
    }

    private bool ReachesMaster(MixerGroup group)
    {
        int depth = 0;
        for (var g = group; g is not null && depth < 16; g = g.parent, depth++)
        {
            if (g == mixer.master)
            {
                return true;
            }
        }

        return false;
    }

    private void Tick()
    {
        FollowPause();
        backend.Update(Time.deltaTime);

        // Hot path: no allocation.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.voice == 0 || source.IsDestroyed || !backend.IsPlaying(source.voice))
            {
                source.voice = 0;
                playing.RemoveAt(i);
                continue;
            }

            var settings = Evaluate(source);
            backend.Set(source.voice, settings);
        }
    }
}

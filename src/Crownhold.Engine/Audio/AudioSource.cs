using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// Plays a clip at its scene object's position. 2D by default (spatial blend 0); at spatial blend 1
/// the distance to the listener attenuates it and its side pans it.
/// </summary>
[ContentType]
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0 to 1, before mixer groups and distance.</summary>
    public float volume = 1f;

    public float pitch = 1f;

    public bool loop;

    /// <summary>Starts playing when enabled, if it has a clip.</summary>
    public bool playOnAwake = true;

    /// <summary>0 = 2D (no distance, no pan), 1 = fully 3D.</summary>
    public float spatialBlend;

    /// <summary>Full volume within this distance.</summary>
    public float minDistance = 1f;

    /// <summary>Silent beyond this distance.</summary>
    public float maxDistance = 500f;

    /// <summary>Degrees; 0 pans as a point, 180 or more spreads over both speakers.</summary>
    public float spread;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>The mixer group it plays through; none = straight to the master group.</summary>
    public MixerGroup? output;

    private AudioSystem? system;

    /// <summary>The backend's voice while playing, 0 otherwise.</summary>
    internal int voice;

    /// <summary>True from Play until the clip ends (never, when looping) or Stop.</summary>
    public bool isPlaying => voice != 0 && System.IsPlaying(this);

    private AudioSystem System => system ??= (EngineRuntime.Current ?? throw new InvalidOperationException("Audio needs a running engine.")).GetSystem<AudioSystem>();

    /// <summary>Plays the clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        System.Start(this);
    }

    public void Stop()
    {
        if (voice != 0)
        {
            System.Stop(this);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}

using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Audio;

/// <summary>
/// Plays one SoundData: a pool of audio sources reused once silent, a random clip, volume and pitch
/// per play, and a limit on overlapping plays (a guaranteed count, then a probability, then a cap).
/// </summary>
public sealed class SoundObject : Component
{
    private readonly List<Source> sources = [];
    private SoundData soundData = null!;
    private int currentCount;
    private float nextSoundTimer;
    private Rng rand = null!;
    private MixerGroup? audioSoundGroup;

    /// <summary>The pool, in creation order (it never shrinks).</summary>
    public IReadOnlyList<Source> Sources => sources;

    public SoundData SoundData => soundData;

    /// <summary>Stores the sound and the mixer group its sources play through.</summary>
    public void Setup(SoundData soundData, MixerGroup? audioSoundGroup)
    {
        ArgumentNullException.ThrowIfNull(soundData);
        rand = new Rng(unchecked((int)Rng.Shared.NextUInt()));
        this.soundData = soundData;
        this.audioSoundGroup = audioSoundGroup;
    }

    /// <summary>Plays the sound at the position unless too many plays of it already overlap; a refused
    /// play returns the empty handle.</summary>
    public SourcePlayInfo AddSound(Vector3 position)
    {
        if (soundData.clips.Count == 0 || soundData.clips.Contains(null!))
        {
            // Broken content: say so and play nothing rather than fail the caller.
            Log.Error($"Sound '{soundData.assetPath}' has no clip to play.");
            return default;
        }

        if (nextSoundTimer < Time.time)
        {
            currentCount = 0;
        }

        if (currentCount >= soundData.count.x)
        {
            if (currentCount >= soundData.count.y)
            {
                return default;
            }

            if (!(NextUnit() < soundData.probabilityAfterGuaranteeCount))
            {
                return default;
            }
        }

        var source = PlaySound(position);
        return new SourcePlayInfo(source.generation, source);
    }

    /// <summary>Plays a random clip on a free source at the position and counts the play.</summary>
    public Source PlaySound(Vector3 position)
    {
        var clip = soundData.clips[rand.Range(0, soundData.clips.Count)];
        nextSoundTimer = MathF.Max(nextSoundTimer, Time.time + clip.length);
        var source = GetFreeSource(clip);
        source.generation += 1;
        float volume = soundData.randomVolume.X + ((soundData.randomVolume.Y - soundData.randomVolume.X) * NextUnit());
        float pitch = soundData.randomPitch.X + ((soundData.randomPitch.Y - soundData.randomPitch.X) * NextUnit());
        var audio = source.audioSource;
        audio.transform.position = position;
        audio.clip = clip;
        audio.volume = volume;
        audio.pitch = pitch;
        if (soundData.sound3d)
        {
            audio.minDistance = soundData.rangeMinMax.X;
            audio.maxDistance = soundData.rangeMinMax.Y;
            audio.spatialBlend = 1f;
            audio.spread = 180f;
            audio.rolloffMode = AudioRolloffMode.Custom;
        }

        audio.Play();
        currentCount += 1;
        return source;
    }

    /// <summary>The first silent source in creation order, or a new one appended to the pool.</summary>
    public Source GetFreeSource(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < sources.Count; i++)
        {
            if (!sources[i].isPlaying)
            {
                return sources[i];
            }
        }

        var holder = new SceneObject(clip.name[(clip.name.LastIndexOf('/') + 1)..], sceneObject);
        var audio = holder.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.output = audioSoundGroup;
        var source = new Source { audioSource = audio };
        sources.Add(source);
        return source;
    }

    /// <summary>A uniform number in [0, 1).</summary>
    private float NextUnit() => (rand.NextUInt() >> 8) / 16777216f;

    /// <summary>One pooled audio source; its generation counts the plays it has started.</summary>
    public sealed class Source
    {
        public int generation;
        public AudioSource audioSource = null!;

        public bool isPlaying => audioSource.isPlaying;
    }

    /// <summary>The handle of one play: it stops that play only while the source has not been reused.</summary>
    public readonly record struct SourcePlayInfo(int generation, Source? source);
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>A sound in memory: interleaved PCM samples in [-1, 1], a sample rate and a channel count.
/// Clips are shared assets; nothing changes their samples once made.</summary>
public sealed class AudioClip : Asset
{
    private readonly Lazy<float[]> data;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        this.name = name;
        data = new Lazy<float[]>(samples);
        this.sampleRate = sampleRate;
        this.channels = channels;
        assetPath = name;
    }

    /// <summary>A clip whose samples are made on first use (synthesized sounds), on any thread, once.</summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.name = name;
        data = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        this.sampleRate = sampleRate;
        this.channels = channels;
        assetPath = name;
    }

    /// <summary>True once the samples exist (always for clips made from samples).</summary>
    public bool isReady => data.IsValueCreated;

    private float[] samples => data.Value;

    /// <summary>The sample array itself (no copy), for code that made the clip.</summary>
    internal float[] RawSamples => data.Value;

    public string name { get; }

    public int sampleRate { get; }

    public int channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int frames => samples.Length / channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => frames / (float)sampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A clip from 16-bit samples (interleaved).</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int sampleRate, int channels = 1)
    {
        var data = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            data[i] = pcm[i] / 32768f;
        }

        return new AudioClip(name, data, sampleRate, channels);
    }

    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))], sampleRate);

    /// <summary>The samples as 16-bit PCM, clamped to the legal range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * 32767f);
        }

        return pcm;
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}

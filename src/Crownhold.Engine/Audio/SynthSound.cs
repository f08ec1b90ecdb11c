using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>A sound effect described by synthesizer layers (content/sounds/*.yaml).</summary>
[ContentType]
public sealed class SynthSound : Asset
{
    public int sampleRate = 44100;

    /// <summary>Gain of the mix; the result is also kept below full scale.</summary>
    public float volume = 0.8f;

    /// <summary>Seconds; 0 = as long as the layers ring.</summary>
    public float length;

    /// <summary>Seed of the noise, so that a sound renders the same every time.</summary>
    public int seed = 1;

    public List<SynthLayer> layers = [];
}

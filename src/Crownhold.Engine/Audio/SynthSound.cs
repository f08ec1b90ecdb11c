using Crownhold.Engine.Content;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>A sound effect described by synthesizer layers (content/sounds/*.yaml).</summary>
[ContentType]
public sealed class SynthSound : Asset, IContentLoaded
{
    public int sampleRate = 44100;

    /// <summary>Gain of the mix; the result is also kept below full scale.</summary>
    public float volume = 0.8f;

    /// <summary>Seconds; 0 = as long as the layers ring.</summary>
    public float length;

    /// <summary>Seed of the noise, so that a sound renders the same every time.</summary>
    public int seed = 1;

    public List<SynthLayer> layers = [];

    /// <summary>What would stop the sound from rendering, reported at its place in the file.</summary>
    public void OnContentLoaded(AssetLoadContext context)
    {
        SynthChecks.SampleRate(sampleRate, context);
        SynthChecks.Notes(layers, context, nameof(layers));
        if (context.errorCount == 0 && (length > 0 ? length : Synthesizer.NaturalLength(this)) is var seconds && (seconds <= 0f || seconds > 120f))
        {
            context.Error(context.Node(length > 0 ? nameof(length) : nameof(layers)), $"A sound lasts between 0 and 120 seconds, not {seconds}");
        }
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>The synthesizer's oscillators.</summary>
[ContentType]
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Random values held for one period of the frequency: low frequencies rumble, high ones hiss.</summary>
    Noise,
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>One voice of a synthesized sound: an oscillator through an envelope and filters.</summary>
[ContentType]
public sealed class SynthLayer
{
    public Waveform wave = Waveform.Sine;

    /// <summary>A note name ("D5", "F#4", "Bb3"); when set it replaces <see cref="frequency"/>.</summary>
    public string note = string.Empty;

    /// <summary>Hz.</summary>
    public float frequency = 440f;

    /// <summary>Semitones the pitch moves over the layer's length (negative falls).</summary>
    public float slide;

    /// <summary>Semitones of vibrato either side.</summary>
    public float vibratoDepth;

    /// <summary>Vibrato cycles per second.</summary>
    public float vibratoRate = 6f;

    /// <summary>Square waves: the fraction of the period spent high.</summary>
    public float duty = 0.5f;

    /// <summary>Seconds of silence before the layer starts.</summary>
    public float delay;

    /// <summary>Seconds from silence to full level.</summary>
    public float attack = 0.005f;

    /// <summary>Seconds held at full level.</summary>
    public float sustain = 0.05f;

    /// <summary>Seconds from full level to silence.</summary>
    public float decay = 0.2f;

    /// <summary>Low-pass cutoff in Hz at the start; 0 leaves the sound open.</summary>
    public float lowPass;

    /// <summary>Low-pass cutoff at the end (a sweep); 0 keeps the start cutoff.</summary>
    public float lowPassEnd;

    /// <summary>High-pass cutoff in Hz; 0 = none.</summary>
    public float highPass;

    public float volume = 1f;

    /// <summary>How many times the layer plays.</summary>
    public int repeat = 1;

    /// <summary>Seconds between repeats.</summary>
    public float repeatInterval = 0.1f;

    /// <summary>Semitones added at each repeat (rising ticks).</summary>
    public float repeatStep;

    /// <summary>Volume factor applied at each repeat.</summary>
    public float repeatGain = 1f;

    /// <summary>Semitones from the played note (instruments in music).</summary>
    public float transpose;

    /// <summary>Attack, sustain and decay together.</summary>
    public float Length => MathF.Max(0f, attack) + MathF.Max(0f, sustain) + MathF.Max(0f, decay);

    /// <summary>The layer's own pitch in Hz.</summary>
    public float BaseFrequency => note.Length > 0 ? Notes.Frequency(note) : frequency;
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// One line of music. The pattern is steps separated by spaces: a note ("D4"), a chord
/// ("D4+F#4+A4"), "x" for the instrument's own pitch (drums), "-" holds the previous step, "." rests;
/// "|" marks bars and is ignored. A track shorter than the longest one repeats.
/// </summary>
[ContentType]
public sealed class SynthTrack
{
    public string instrument = string.Empty;

    public float volume = 1f;

    /// <summary>Octaves added to every note.</summary>
    public int octave;

    public string pattern = string.Empty;
}

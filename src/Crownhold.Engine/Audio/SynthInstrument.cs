using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>A named set of layers that plays the notes of a track.</summary>
[ContentType]
public sealed class SynthInstrument
{
    public string name = string.Empty;

    /// <summary>Held notes sustain as long as the pattern holds them; otherwise the layers' own envelope.</summary>
    public bool legato;

    public List<SynthLayer> layers = [];
}

using Crownhold.Engine.Content;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// A looping music track: instruments playing step patterns at a tempo, rendered into one clip
/// whose ringing tail wraps round to its start so that the loop is seamless.
/// </summary>
[ContentType]
public sealed class SynthMusic : Asset, IContentLoaded
{
    public int sampleRate = 32000;

    /// <summary>Beats per minute.</summary>
    public float tempo = 100f;

    /// <summary>Pattern steps per beat (4 = sixteenth notes in 4/4).</summary>
    public int stepsPerBeat = 4;

    public float volume = 0.6f;

    public int seed = 1;

    public List<SynthInstrument> instruments = [];

    public List<SynthTrack> tracks = [];

    /// <summary>What would stop the track from rendering, reported at its place in the file.</summary>
    public void OnContentLoaded(AssetLoadContext context)
    {
        SynthChecks.SampleRate(sampleRate, context);
        if (tempo <= 0f || stepsPerBeat <= 0)
        {
            context.Error(context.Node(tempo <= 0f ? nameof(tempo) : nameof(stepsPerBeat)), "Music needs a positive tempo and steps per beat");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < instruments.Count; i++)
        {
            if (!names.Add(instruments[i].name))
            {
                context.Error(context.Node(nameof(instruments), i, "name") ?? context.Node(nameof(instruments), i), $"Instrument '{instruments[i].name}' is defined twice");
            }

            SynthChecks.Notes(instruments[i].layers, context, nameof(instruments), i, "layers");
        }

        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!names.Contains(track.instrument))
            {
                context.Error(context.Node(nameof(tracks), i, "instrument") ?? context.Node(nameof(tracks), i), $"The track plays instrument '{track.instrument}', which is not defined");
            }

            try
            {
                _ = Synthesizer.ParsePattern(track.pattern);
            }
            catch (FormatException e)
            {
                context.Error(context.Node(nameof(tracks), i, "pattern") ?? context.Node(nameof(tracks), i), $"The track's pattern: {e.Message}");
            }
        }
    }
}

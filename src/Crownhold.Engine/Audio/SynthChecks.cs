using Crownhold.Engine.Content;

namespace Crownhold.Engine.Audio;

/// <summary>Checks shared by synthesized sounds and music, so a file that cannot render fails at load with its place.</summary>
internal static class SynthChecks
{
    public static void SampleRate(int rate, AssetLoadContext context)
    {
        if (rate is < 8000 or > 96000)
        {
            context.Error(context.Node("sampleRate"), $"The sample rate {rate} is outside 8000..96000");
        }
    }

    /// <summary>Every layer's note is a note name (or empty, for its frequency).</summary>
    public static void Notes(List<SynthLayer> layers, AssetLoadContext context, params object[] path)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var note = layers[i].note;
            if (note.Length == 0)
            {
                continue;
            }

            try
            {
                _ = Audio.Notes.Midi(note);
            }
            catch (FormatException e)
            {
                object[] at = [.. path, i, "note"];
                context.Error(context.Node(at), e.Message);
            }
        }
    }
}

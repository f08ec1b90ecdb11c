using System.Runtime.CompilerServices;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Audio;

/// <summary>
/// Lets content name sounds as clips: a field of type AudioClip takes "@sounds/x" where x is a
/// synthesized sound or music file (rendered once per asset) or a WAV file.
/// </summary>
public sealed class AudioContentSetup : IContentSetup
{
    private static readonly ConditionalWeakTable<Asset, AudioClip> rendered = new();
    private static readonly System.Collections.Concurrent.ConcurrentQueue<AudioClip> pending = new();
    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> renderErrors = new();

    /// <summary>Renders every synthesized clip not yet made, in parallel on worker threads, so the
    /// first play does not wait. Errors are logged and the clip plays silence.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        var clips = new List<AudioClip>();
        while (pending.TryDequeue(out var clip))
        {
            clips.Add(clip);
        }

        Parallel.ForEach(clips, clip => _ = clip.RawSamples);
    });

    /// <summary>Renders every clip made so far at once; the messages of those that failed since the last call.</summary>
    public static List<string> RenderAll()
    {
        WarmUp().Wait();
        var failures = new List<string>();
        while (renderErrors.TryDequeue(out var message))
        {
            failures.Add(message);
        }

        return failures;
    }

    /// <summary>A clip that renders the sound on first use; a broken description logs once and is silent.</summary>
    private static AudioClip Lazy(string path, string file, int rate, Func<AudioClip> render)
    {
        var clip = new AudioClip(path, () =>
        {
            try
            {
                return render().RawSamples;
            }
            catch (FormatException e)
            {
                var message = new ContentError(file, 1, 1, $"The sound cannot be made: {e.Message}").ToString();
                renderErrors.Enqueue(message);
                Log.Error(message);
                return new float[1];
            }
        }, rate);
        pending.Enqueue(clip);
        return clip;
    }

    public void Configure(ContentDatabase database)
    {
        database.RegisterLoader(".wav", new WavLoader());
        database.RegisterValueReader(typeof(AudioClip), (YamlNode node, ContentValueContext context, out object? value) =>
        {
            value = null;
            if (node is not YamlScalarNode { Value: { } text } || !text.StartsWith('@'))
            {
                context.Error(node, $"{context.label} expects a sound reference such as \"@sounds/coin-tick\"");
                return true;
            }

            var path = text[1..];
            var asset = database.TryLoadAsset(path);
            value = asset switch
            {
                AudioClip clip => clip,
                SynthSound sound => rendered.GetValue(sound, s => Lazy(path, database.FileOf(path), sound.sampleRate, () => Synthesizer.Render((SynthSound)s, path))),
                SynthMusic music => rendered.GetValue(music, m => Lazy(path, database.FileOf(path), music.sampleRate, () => Synthesizer.Render((SynthMusic)m, path))),
                _ => null,
            };
            if (value is null)
            {
                context.Error(node, asset is null
                    ? $"Missing asset '@{path}'"
                    : $"{context.label} expects a sound, but '@{path}' is a {asset.GetType().Name}");
            }

            return true;
        });
    }

    private sealed class WavLoader : IAssetLoader
    {
        public Asset? Load(AssetLoadContext context)
        {
            try
            {
                return WavFile.Decode(context.assetPath, File.ReadAllBytes(context.fullPath));
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException or InvalidDataException)
            {
                context.Error(1, 1, $"Cannot read the sound: {e.Message}");
                return null;
            }
        }
    }
}

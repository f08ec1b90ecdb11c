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
                SynthSound sound => rendered.GetValue(sound, s => Synthesizer.Render((SynthSound)s, path)),
                SynthMusic music => rendered.GetValue(music, m => Synthesizer.Render((SynthMusic)m, path)),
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

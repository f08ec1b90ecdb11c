using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.Serialization;

namespace Crownhold.Game.Audio;

/// <summary>
/// The SoundData assets of content/data/sounds, their clips taken from a <see cref="SoundLibrary"/>.
/// Identity is the path without extension ("data/sounds/enemy-death"), as content refers to it.
/// Read with the audio content reader until the engine's content binder takes over.
/// </summary>
public sealed class SoundDataLibrary
{
    private readonly Dictionary<string, SoundData> sounds = new(StringComparer.Ordinal);
    private readonly List<string> errors = [];

    public IReadOnlyDictionary<string, SoundData> Sounds => sounds;

    public IReadOnlyList<string> Errors => errors;

    /// <summary>Loads every SoundData file; a broken one is reported (and logged) and left out.</summary>
    public static SoundDataLibrary Load(string contentRoot, SoundLibrary clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var library = new SoundDataLibrary();
        string folder = Path.Combine(contentRoot, "data", "sounds");
        if (!Directory.Exists(folder))
        {
            return library;
        }

        var reader = new AudioContentReader(clips.Get, new IntPairConverter());
        var files = Directory.GetFiles(folder, "*.yaml", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            string display = "content/" + relative;
            try
            {
                var sound = reader.Read<SoundData>(File.ReadAllText(file), display);
                sound.assetPath = relative[..^".yaml".Length];
                if (sound.clips.Count == 0)
                {
                    throw new ContentFileException($"{display}(1,1): error: SoundData needs at least one clip");
                }

                library.sounds[sound.assetPath] = sound;
            }
            catch (Exception e) when (e is ContentFileException or IOException)
            {
                library.errors.Add(e is ContentFileException ? e.Message : $"{display}(1,1): error: {e.Message}");
                Log.Error(library.errors[^1]);
            }
        }

        return library;
    }

    /// <summary>A sound by reference ("@data/sounds/x") or identity; null if there is none.</summary>
    public SoundData? Get(string reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        return sounds.GetValueOrDefault(reference.StartsWith('@') ? reference[1..] : reference);
    }

    /// <summary>[x, y] as an integer pair.</summary>
    private sealed class IntPairConverter : IYamlTypeConverter
    {
        public bool Accepts(Type type) => type == typeof(IntPair);

        public object? ReadYaml(IParser parser, Type type, ObjectDeserializer rootDeserializer)
        {
            var start = parser.Consume<SequenceStart>();
            if (parser.TryConsume<Scalar>(out var a) && int.TryParse(a.Value, System.Globalization.CultureInfo.InvariantCulture, out int x)
                && parser.TryConsume<Scalar>(out var b) && int.TryParse(b.Value, System.Globalization.CultureInfo.InvariantCulture, out int y)
                && parser.TryConsume<SequenceEnd>(out _))
            {
                return new IntPair(x, y);
            }

            throw new YamlException(start.Start, start.End, "a pair of whole numbers is written [x, y]");
        }

        public void WriteYaml(IEmitter emitter, object? value, Type type, ObjectSerializer serializer) => throw new NotSupportedException();
    }
}

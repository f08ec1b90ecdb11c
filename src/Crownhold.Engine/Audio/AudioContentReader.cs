using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Crownhold.Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Crownhold.Engine.Audio;

/// <summary>
/// A small reader for the sound data files (a mapping with `type: TypeName` and the type's fields by
/// their C# names; clips referred to as "@sounds/name"). It stands in for the engine's content
/// binder and is to be replaced by it once that lands; the C# types stay the one source of field
/// names either way.
/// </summary>
public sealed partial class AudioContentReader
{
    private readonly IDeserializer deserializer;

    /// <param name="resolveClip">Finds a clip by its reference ("@sounds/coin-tick"); null if there is none.</param>
    /// <param name="converters">Converters for further value types.</param>
    public AudioContentReader(Func<string, AudioClip?>? resolveClip = null, params IYamlTypeConverter[] converters)
    {
        var builder = new DeserializerBuilder()
            .WithNamingConvention(NullNamingConvention.Instance)
            .WithDuplicateKeyChecking()
            .WithTypeConverter(new Vector2Converter());
        if (resolveClip is not null)
        {
            builder = builder.WithTypeConverter(new ClipReferenceConverter(resolveClip));
        }

        foreach (var converter in converters)
        {
            builder = builder.WithTypeConverter(converter);
        }

        deserializer = builder.Build();
    }

    /// <summary>The value of the file's top-level `type` key, or null if it has none.</summary>
    public static string? ReadTypeName(string text, string displayPath)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                return null;
            }

            return root.Children.TryGetValue(new YamlScalarNode("type"), out var node) && node is YamlScalarNode scalar ? scalar.Value : null;
        }
        catch (YamlException e)
        {
            throw new ContentFileException(Describe(displayPath, e));
        }
    }

    /// <summary>Binds the file to a new T; errors name the file, line and column.</summary>
    public T Read<T>(string text, string displayPath)
        where T : class, new()
    {
        var parser = new TypeKeySkippingParser(new Parser(new StringReader(text)));
        try
        {
            var value = deserializer.Deserialize<T>(parser) ?? new T();
            if (parser.typeName is { } name && name != typeof(T).Name)
            {
                throw new ContentFileException($"{displayPath}(1,1): error: the file is a '{name}', expected a '{typeof(T).Name}'");
            }

            return value;
        }
        catch (YamlException e)
        {
            throw new ContentFileException(Describe(displayPath, e));
        }
    }

    /// <summary>The content folder: the nearest "content" directory above the start folder that has a
    /// "sounds" folder; without a start folder, the run's content folder.</summary>
    public static string? FindContentRoot(string? start = null)
    {
        if (start is null)
        {
            return ContentFolder.Current;
        }

        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "sounds")))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string Describe(string path, YamlException e)
    {
        var inner = e;
        while (inner.InnerException is YamlException deeper)
        {
            inner = deeper;
        }

        string message = inner.InnerException?.Message ?? inner.Message;
        var missing = MissingProperty().Match(message);
        if (missing.Success)
        {
            string type = missing.Groups[2].Value;
            message = $"{type[(type.LastIndexOf('.') + 1)..]} has no field '{missing.Groups[1].Value}'";
        }

        var mark = inner.Start.Line > 0 ? inner.Start : e.Start;
        return $"{path}({mark.Line},{mark.Column}): error: {message}";
    }

    [GeneratedRegex("Property '([^']*)' not found on type '([^']*)'")]
    private static partial Regex MissingProperty();

    /// <summary>Passes the document through, minus the root mapping's `type` key and value.</summary>
    private sealed class TypeKeySkippingParser(IParser inner) : IParser
    {
        private int depth;
        private bool expectKey = true;

        public string? typeName { get; private set; }

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            while (inner.MoveNext())
            {
                var e = inner.Current;
                if (depth == 1 && expectKey && e is Scalar { Value: "type" } key)
                {
                    if (!inner.MoveNext() || inner.Current is not Scalar value)
                    {
                        throw new YamlException(key.Start, key.End, "'type' must be a type name");
                    }

                    typeName = value.Value;
                    continue;
                }

                switch (e)
                {
                    case MappingStart or SequenceStart:
                        depth++;
                        break;
                    case MappingEnd or SequenceEnd:
                        depth--;
                        if (depth == 1)
                        {
                            expectKey = !expectKey;
                        }

                        break;
                    case Scalar or AnchorAlias:
                        if (depth == 1)
                        {
                            expectKey = !expectKey;
                        }

                        break;
                }

                return true;
            }

            return false;
        }
    }

    /// <summary>[x, y] as a vector.</summary>
    private sealed class Vector2Converter : IYamlTypeConverter
    {
        public bool Accepts(Type type) => type == typeof(Vector2);

        public object? ReadYaml(IParser parser, Type type, ObjectDeserializer rootDeserializer)
        {
            var start = parser.Consume<SequenceStart>();
            float x = ReadFloat(parser);
            float y = ReadFloat(parser);
            if (!parser.TryConsume<SequenceEnd>(out _))
            {
                throw new YamlException(start.Start, start.End, "a 2D vector is written [x, y]");
            }

            return new Vector2(x, y);
        }

        public void WriteYaml(IEmitter emitter, object? value, Type type, ObjectSerializer serializer) => throw new NotSupportedException();

        private static float ReadFloat(IParser parser)
        {
            if (!parser.TryConsume<Scalar>(out var scalar) || !float.TryParse(scalar.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            {
                var at = parser.Current;
                throw new YamlException(at?.Start ?? Mark.Empty, at?.End ?? Mark.Empty, "a 2D vector is written [x, y]");
            }

            return v;
        }
    }

    /// <summary>"@sounds/name" as the clip loaded from that file.</summary>
    private sealed class ClipReferenceConverter(Func<string, AudioClip?> resolve) : IYamlTypeConverter
    {
        public bool Accepts(Type type) => type == typeof(AudioClip);

        public object? ReadYaml(IParser parser, Type type, ObjectDeserializer rootDeserializer)
        {
            var scalar = parser.Consume<Scalar>();
            if (scalar.Value is "" or "~" or "null")
            {
                return null;
            }

            return resolve(scalar.Value) ?? throw new YamlException(scalar.Start, scalar.End, $"there is no sound '{scalar.Value}'");
        }

        public void WriteYaml(IEmitter emitter, object? value, Type type, ObjectSerializer serializer) => throw new NotSupportedException();
    }
}

/// <summary>A content file that cannot be read; the message names the file, line and column.</summary>
public sealed class ContentFileException(string message) : Exception(message);

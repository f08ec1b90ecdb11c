using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>
/// Bounds on one content file, checked on the parser's events as the tree is built, so a file past
/// a bound stops before its nodes do: its size, how deep it nests (the node builder recurses and
/// would overflow the stack), how many values it holds and how many its aliases stand for (a few
/// hundred bytes of nested aliases can stand for a billion values, which every reader of the tree
/// would walk).
/// </summary>
internal static class YamlLimits
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxDepth = 200;
    public const long MaxValues = 1_000_000;
    public const long MaxAliasValues = 100_000;

    /// <summary>
    /// Reads and parses one file in a single pass. Null once a bound is passed (reported to the file's
    /// context when there is one); YAML syntax errors are thrown as the parser's exceptions.
    /// </summary>
    public static YamlStream? Load(string path, FileContext? file)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxBytes)
        {
            file?.Error(Mark.Empty, $"The file is {length.ToString(CultureInfo.InvariantCulture)} bytes; content files are at most {MaxBytes.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }

        return Parse(File.ReadAllText(path), file);
    }

    /// <summary>The text's tree when it is within the bounds (see <see cref="Load"/>); the parser's events go to record when given.</summary>
    public static YamlStream? Parse(string text, FileContext? file, List<ParsingEvent>? record = null)
    {
        IParser parser = new Parser(new StringReader(text));
        return Build(record is null ? parser : new Recording(parser, record), file);
    }

    /// <summary>The tree of events parsed before, under the same bounds.</summary>
    public static YamlStream? Replay(List<ParsingEvent> events, FileContext? file) => Build(new Replaying(events), file);

    private static YamlStream? Build(IParser parser, FileContext? file)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new BoundedParser(parser, file));
            return stream;
        }
        catch (BoundPassed)
        {
            return null;
        }
    }

    private sealed class Recording(IParser inner, List<ParsingEvent> record) : IParser
    {
        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext())
            {
                return false;
            }

            record.Add(inner.Current!);
            return true;
        }
    }

    private sealed class Replaying(List<ParsingEvent> events) : IParser
    {
        private int at = -1;

        public ParsingEvent? Current => at >= 0 && at < events.Count ? events[at] : null;

        public bool MoveNext() => ++at < events.Count;
    }

    /// <summary>Stops the tree being built; the bound was reported where it was passed.</summary>
    private sealed class BoundPassed : Exception;

    /// <summary>Counts the events the tree is built from and stops at the first bound passed.</summary>
    private sealed class BoundedParser(IParser inner, FileContext? file) : IParser
    {
        private readonly Stack<(string? anchor, long start)> open = new();
        private readonly Dictionary<string, long> sizes = new(StringComparer.Ordinal);
        private long values;
        private long aliasValues;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext())
            {
                return false;
            }

            Count(inner.Current!);
            return true;
        }

        private void Count(ParsingEvent current)
        {
            switch (current)
            {
                case AnchorAlias alias:
                    long size = sizes.GetValueOrDefault(alias.Value.Value, 1);
                    values += size;
                    aliasValues += size;
                    if (aliasValues > MaxAliasValues)
                    {
                        Stop(alias.Start, $"Aliases in this file stand for more than {MaxAliasValues.ToString(CultureInfo.InvariantCulture)} values");
                    }

                    break;
                case Scalar scalar:
                    values++;
                    if (!scalar.Anchor.IsEmpty)
                    {
                        sizes[scalar.Anchor.Value] = 1;
                    }

                    break;
                case NodeEvent node when node is SequenceStart or MappingStart:
                    open.Push((node.Anchor.IsEmpty ? null : node.Anchor.Value, values));
                    values++;
                    if (open.Count > MaxDepth)
                    {
                        Stop(node.Start, $"The file nests deeper than {MaxDepth.ToString(CultureInfo.InvariantCulture)} levels");
                    }

                    break;
                case SequenceEnd or MappingEnd:
                    var (anchor, start) = open.Pop();
                    if (anchor is not null)
                    {
                        sizes[anchor] = values - start;
                    }

                    break;
            }

            if (values > MaxValues)
            {
                Stop(current.Start, $"The file holds more than {MaxValues.ToString(CultureInfo.InvariantCulture)} values");
            }
        }

        private void Stop(Mark at, string message)
        {
            file?.Error(at, message);
            throw new BoundPassed();
        }
    }
}

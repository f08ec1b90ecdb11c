using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Crownhold.Engine.Content;

/// <summary>
/// Bounds on one content file, checked on the parser's events before any node is built: its size,
/// how deep it nests (the node builder recurses and would overflow the stack), how many values it
/// holds and how many its aliases stand for (a few hundred bytes of nested aliases can stand for a
/// billion values, which every reader of the tree would walk).
/// </summary>
internal static class YamlLimits
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxDepth = 200;
    public const long MaxValues = 1_000_000;
    public const long MaxAliasValues = 100_000;

    /// <summary>The file's text when it is within the bounds; false after reporting the first bound it passes.</summary>
    public static bool TryRead(string path, FileContext file, out string text)
    {
        text = string.Empty;
        var length = new FileInfo(path).Length;
        if (length > MaxBytes)
        {
            file.Error(Mark.Empty, $"The file is {length.ToString(CultureInfo.InvariantCulture)} bytes; content files are at most {MaxBytes.ToString(CultureInfo.InvariantCulture)}");
            return false;
        }

        text = File.ReadAllText(path);
        return Check(text, file);
    }

    /// <summary>Walks the events once; YAML syntax errors are left to the real load, which reports them.
    /// Without a file context the first bound passed gives false and nothing is reported.</summary>
    public static bool Check(string text, FileContext? file)
    {
        var parser = new Parser(new StringReader(text));
        var open = new Stack<(string? anchor, long start)>();
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        long values = 0;
        long aliasValues = 0;
        while (parser.MoveNext())
        {
            switch (parser.Current)
            {
                case AnchorAlias alias:
                    long size = sizes.GetValueOrDefault(alias.Value.Value, 1);
                    values += size;
                    aliasValues += size;
                    if (aliasValues > MaxAliasValues)
                    {
                        file?.Error(alias.Start, $"Aliases in this file stand for more than {MaxAliasValues.ToString(CultureInfo.InvariantCulture)} values");
                        return false;
                    }

                    break;
                case Scalar scalar:
                    values++;
                    if (!scalar.Anchor.IsEmpty)
                    {
                        sizes[scalar.Anchor.Value] = 1;
                    }

                    break;
                case NodeEvent { } node when node is SequenceStart or MappingStart:
                    open.Push((node.Anchor.IsEmpty ? null : node.Anchor.Value, values));
                    values++;
                    if (open.Count > MaxDepth)
                    {
                        file?.Error(node.Start, $"The file nests deeper than {MaxDepth.ToString(CultureInfo.InvariantCulture)} levels");
                        return false;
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
                file?.Error(parser.Current!.Start, $"The file holds more than {MaxValues.ToString(CultureInfo.InvariantCulture)} values");
                return false;
            }
        }

        return true;
    }
}

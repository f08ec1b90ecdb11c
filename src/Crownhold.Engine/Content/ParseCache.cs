/*
 * Stores lists of YAML parser events in one binary file and gives them back on a later run. On the
 * way out, Encode turns a file's event list, such as YamlLimits.Parse records, into bytes, and
 * Write packs the results behind a header and ends them with a checksum. On the way in, Open
 * checks the checksum and header and indexes the entries without decoding them, TryGet picks one
 * by path and hash, and Decode rebuilds the list that YamlLimits.Replay takes. Encode and
 * ReadEvent must write and read the same fields in the same order, because the format carries no
 * field names.
 */
using System.Security.Cryptography;
using System.Text;
using Crownhold.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using TagDirective = YamlDotNet.Core.Tokens.TagDirective;
using VersionDirective = YamlDotNet.Core.Tokens.VersionDirective;

namespace Crownhold.Engine.Content;

/// <summary>
/// The parser's events of content files from an earlier run, keyed by each file's path and the
/// SHA-256 of its bytes, so a start-up replays unchanged files instead of parsing them (parsing is
/// most of a cold load). The trees are built from the events by the same code either way, under the
/// same bounds. A file whose bytes changed, or a cache that is missing, damaged or from another
/// version of the parser, is simply parsed again; the cache is rewritten after such a load.
/// </summary>
internal sealed class ParseCache
{
    /// <summary>
    /// Checked against the file's length before it is read, so an oversized file never reaches
    /// memory; a file of exactly 67,108,864 bytes still passes.
    /// </summary>
    private const int MaxBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Applied in Decode to one entry's event count, not to the cache as a whole.
    /// </summary>
    private const int MaxEvents = 2_000_000;
    /// <summary>
    /// Leads the file and is compared before any other field is read. Change it whenever the layout
    /// below changes, or files in the old layout would be read as the new one.
    /// </summary>
    private static readonly byte[] Magic = "CHPC1\n"u8.ToArray();
    /// <summary>
    /// Stored in the header because the cached events are this parser's output: after an upgrade
    /// that changes the assembly version, Open returns an empty cache and every file is parsed
    /// anew.
    /// </summary>
    private static readonly string ParserVersion = typeof(Parser).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>
    /// Keyed by path with ordinal comparison, so paths that differ only in case are separate
    /// entries. The values stay encoded until a caller passes them to Decode.
    /// </summary>
    private readonly Dictionary<string, Entry> entries;

    private ParseCache(Dictionary<string, Entry> entries) => this.entries = entries;

    /// <summary>How many files the cache holds.</summary>
    public int count => entries.Count;

    /// <summary>The cache at that path; empty when there is none or it cannot be used (said at debug level).</summary>
    public static ParseCache Open(string path)
    {
        // Every failure below returns this instance, so callers get no null and simply miss on
        // each TryGet.
        var empty = new ParseCache(new Dictionary<string, Entry>(StringComparer.Ordinal));
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return empty;
            }

            if (info.Length > MaxBytes)
            {
                Log.Debug($"Content parse cache '{path}' is too large to be one; parsing every file.");
                return empty;
            }

            // The file ends in the SHA-256 of all before it: a cache damaged on disk is not replayed.
            var bytes = File.ReadAllBytes(path);
            // The last 32 bytes are the stored digest. The length test comes first because a
            // shorter file would make the slice length negative.
            if (bytes.Length < 32 || !SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32)).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32)))
            {
                Log.Debug($"Content parse cache '{path}' is damaged; parsing every file.");
                return empty;
            }

            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadString() != ParserVersion)
            {
                return empty;
            }

            int files = reader.ReadInt32();
            // The count only sizes the dictionary when it is plausible; otherwise the dictionary
            // starts at 0 and grows. A negative count also skips the loop and gives an empty
            // cache.
            var entries = new Dictionary<string, Entry>(files is >= 0 and < 100_000 ? files : 0, StringComparer.Ordinal);
            for (int i = 0; i < files; i++)
            {
                var file = reader.ReadString();
                var hash = reader.ReadBytes(32);
                int length = reader.ReadInt32();
                int at = (int)reader.BaseStream.Position;
                // The sum is done in long so a huge length cannot wrap past the check. The limit
                // leaves out the trailing digest: in a 1000-byte file with the data at 900, a
                // length of 68 ends at 968 and passes, while 69 is refused.
                if (hash.Length != 32 || length < 0 || at + (long)length > bytes.Length - 32)
                {
                    // EndOfStreamException is an IOException, so the catch below takes it and the
                    // entries gathered so far are dropped with the rest.
                    throw new EndOfStreamException();
                }

                // The entry is a slice of the file's array, not a copy, so that array stays in
                // memory as long as the entries do. If a path occurs twice, the later entry wins.
                entries[file] = new Entry(hash, new ReadOnlyMemory<byte>(bytes, at, length));
                // The slice did not move the reader, so it is stepped over the encoded events to
                // the next path.
                reader.BaseStream.Position = at + length;
            }

            return new ParseCache(entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Debug($"Content parse cache '{path}' cannot be read ({e.Message}); parsing every file.");
            return empty;
        }
    }

    /// <summary>The file's cached events when its bytes are the ones they were made from.</summary>
    public bool TryGet(string file, byte[] hash, out ReadOnlyMemory<byte> events)
    {
        // A known path with another hash counts as a miss, just like an unknown path.
        if (entries.TryGetValue(file, out var entry) && entry.hash.AsSpan().SequenceEqual(hash))
        {
            events = entry.events;
            return true;
        }

        events = default;
        return false;
    }

    public static byte[] Hash(byte[] bytes) => SHA256.HashData(bytes);

    /// <summary>Writes the files' events (path, hash, encoded events) in place of the cache at that path.</summary>
    public static void Write(string path, IEnumerable<(string file, byte[] hash, ReadOnlyMemory<byte> events)> files)
    {
        // The count is written ahead of the entries, so the sequence is taken into a list first
        // and enumerated only once.
        var list = files.ToList();
        using (var buffer = new MemoryStream())
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8))
        {
            writer.Write(Magic);
            writer.Write(ParserVersion);
            writer.Write(list.Count);
            foreach (var (file, hash, events) in list)
            {
                writer.Write(file);
                writer.Write(hash);
                writer.Write(events.Length);
                writer.Write(events.Span);
            }

            writer.Flush();
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so it is cut to Length. The digest is computed before it is appended and so
            // covers only the bytes before it.
            writer.Write(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
            writer.Flush();
            // The buffer is fetched again because appending the digest may have moved the stream
            // to a larger array.
            Storage.AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
    }

    /// <summary>The events in the cache's form; null when they hold something it does not keep.</summary>
    public static byte[]? Encode(List<ParsingEvent> events)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8);
        // Decode reads this count first and then exactly that many events, so each event in the
        // list must be written or the whole encoding given up.
        w.Write(events.Count);
        foreach (var e in events)
        {
            switch (e)
            {
                case StreamStart:
                    w.Write((byte)Kind.StreamStart);
                    break;
                case StreamEnd:
                    w.Write((byte)Kind.StreamEnd);
                    break;
                case DocumentStart d:
                    w.Write((byte)Kind.DocumentStart);
                    w.Write(d.IsImplicit);
                    // A presence flag: ReadEvent reads the two version numbers only when it is
                    // true.
                    w.Write(d.Version is { } v);
                    if (d.Version is { } version)
                    {
                        w.Write(version.Version.Major);
                        w.Write(version.Version.Minor);
                    }

                    var tags = d.Tags?.ToList() ?? [];
                    // Keeps a null tag collection apart from an empty one, as both write a count
                    // of 0.
                    w.Write(d.Tags is not null);
                    w.Write(tags.Count);
                    foreach (var tag in tags)
                    {
                        w.Write(tag.Handle);
                        w.Write(tag.Prefix);
                    }

                    break;
                case DocumentEnd d:
                    w.Write((byte)Kind.DocumentEnd);
                    w.Write(d.IsImplicit);
                    break;
                case Scalar s:
                    WriteNode(w, Kind.Scalar, s);
                    w.Write(s.Value);
                    w.Write((byte)s.Style);
                    // Packs three flags into one byte: a plain implicit key gives 1 + 4 = 5, which
                    // ReadEvent takes apart with the same masks.
                    w.Write((byte)((s.IsPlainImplicit ? 1 : 0) | (s.IsQuotedImplicit ? 2 : 0) | (s.IsKey ? 4 : 0)));
                    break;
                case SequenceStart s:
                    WriteNode(w, Kind.SequenceStart, s);
                    w.Write(s.IsImplicit);
                    w.Write((byte)s.Style);
                    break;
                case SequenceEnd:
                    w.Write((byte)Kind.SequenceEnd);
                    break;
                case MappingStart m:
                    WriteNode(w, Kind.MappingStart, m);
                    w.Write(m.IsImplicit);
                    w.Write((byte)m.Style);
                    break;
                case MappingEnd:
                    w.Write((byte)Kind.MappingEnd);
                    break;
                case AnchorAlias a:
                    w.Write((byte)Kind.Alias);
                    w.Write(a.Value.Value);
                    break;
                default:
                    // Skipping the event instead would leave the count wrong and the replayed list
                    // different from the parsed one.
                    return null;
            }

            // The two marks close every event, whatever its kind, so ReadEvent reads them last.
            WriteMark(w, e.Start);
            WriteMark(w, e.End);
        }

        w.Flush();
        return buffer.ToArray();
    }

    /// <summary>The events back; a damaged entry throws <see cref="InvalidDataException"/>.</summary>
    public static List<ParsingEvent> Decode(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes.ToArray(), writable: false), Encoding.UTF8);
            int count = r.ReadInt32();
            // Checked before the list is allocated, so a damaged count cannot ask for a huge
            // capacity.
            if (count is < 0 or > MaxEvents)
            {
                throw new InvalidDataException("event count out of range");
            }

            var events = new List<ParsingEvent>(count);
            for (int i = 0; i < count; i++)
            {
                events.Add(ReadEvent(r));
            }

            return events;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or YamlException)
        {
            // Gives callers one exception type for damage. The InvalidDataExceptions thrown inside
            // the try do not match the filter and pass through as they are.
            throw new InvalidDataException("damaged parse cache entry", e);
        }
    }

    /// <summary>
    /// Many reads sit directly in constructor arguments. C# evaluates these left to right, so their
    /// order is the order of the bytes, and reordering them would misread the entry.
    /// </summary>
    private static ParsingEvent ReadEvent(BinaryReader r)
    {
        var kind = (Kind)r.ReadByte();
        switch (kind)
        {
            case Kind.StreamStart:
                {
                    var (start, end) = (ReadMark(r), ReadMark(r));
                    return new StreamStart(in start, in end);
                }

            case Kind.StreamEnd:
                {
                    var (start, end) = (ReadMark(r), ReadMark(r));
                    return new StreamEnd(in start, in end);
                }

            case Kind.DocumentStart:
                {
                    bool isImplicit = r.ReadBoolean();
                    VersionDirective? version = r.ReadBoolean() ? new VersionDirective(new YamlDotNet.Core.Version(r.ReadInt32(), r.ReadInt32())) : null;
                    bool hasTags = r.ReadBoolean();
                    int tagCount = r.ReadInt32();
                    if (tagCount is < 0 or > 1000)
                    {
                        throw new InvalidDataException("tag count out of range");
                    }

                    var tags = new TagDirectiveCollection();
                    for (int i = 0; i < tagCount; i++)
                    {
                        tags.Add(new TagDirective(r.ReadString(), r.ReadString()));
                    }

                    return new DocumentStart(version, hasTags ? tags : null, isImplicit, ReadMark(r), ReadMark(r));
                }

            case Kind.DocumentEnd:
                return new DocumentEnd(r.ReadBoolean(), ReadMark(r), ReadMark(r));
            case Kind.Scalar:
                {
                    var anchor = ReadName(r);
                    var tag = ReadName(r);
                    var value = r.ReadString();
                    var style = (ScalarStyle)r.ReadByte();
                    int flags = r.ReadByte();
                    // The key flag is the last argument but was read with the flags byte, ahead of
                    // the marks.
                    return new Scalar(Anchor(anchor), Tag(tag), value, style, (flags & 1) != 0, (flags & 2) != 0, ReadMark(r), ReadMark(r), (flags & 4) != 0);
                }

            case Kind.SequenceStart:
                return new SequenceStart(Anchor(ReadName(r)), Tag(ReadName(r)), r.ReadBoolean(), (SequenceStyle)r.ReadByte(), ReadMark(r), ReadMark(r));
            case Kind.SequenceEnd:
                {
                    var (start, end) = (ReadMark(r), ReadMark(r));
                    return new SequenceEnd(in start, in end);
                }

            case Kind.MappingStart:
                return new MappingStart(Anchor(ReadName(r)), Tag(ReadName(r)), r.ReadBoolean(), (MappingStyle)r.ReadByte(), ReadMark(r), ReadMark(r));
            case Kind.MappingEnd:
                {
                    var (start, end) = (ReadMark(r), ReadMark(r));
                    return new MappingEnd(in start, in end);
                }

            case Kind.Alias:
                return new AnchorAlias(new AnchorName(r.ReadString()), ReadMark(r), ReadMark(r));
            default:
                throw new InvalidDataException($"unknown event kind {(int)kind}");
        }
    }

    private static AnchorName Anchor(string? name) => name is null ? AnchorName.Empty : new AnchorName(name);

    private static TagName Tag(string? name) => name is null ? TagName.Empty : new TagName(name);

    /// <summary>The kind and the anchor and tag a node event may carry.</summary>
    private static void WriteNode(BinaryWriter w, Kind kind, NodeEvent node)
    {
        w.Write((byte)kind);
        // Emptiness is tested first because Value throws on an empty anchor; the same holds for
        // the tag.
        WriteName(w, node.Anchor.IsEmpty ? null : node.Anchor.Value);
        WriteName(w, node.Tag.IsEmpty ? null : node.Tag.Value);
    }

    private static void WriteName(BinaryWriter w, string? name)
    {
        w.Write(name is not null);
        if (name is not null)
        {
            w.Write(name);
        }
    }

    private static string? ReadName(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;

    private static void WriteMark(BinaryWriter w, Mark mark)
    {
        // Small numbers take fewer bytes this way: 5 takes one and 300 takes two, instead of eight
        // each, and every event carries six of them.
        w.Write7BitEncodedInt64(mark.Index);
        w.Write7BitEncodedInt64(mark.Line);
        w.Write7BitEncodedInt64(mark.Column);
    }

    private static Mark ReadMark(BinaryReader r) => new(r.Read7BitEncodedInt64(), r.Read7BitEncodedInt64(), r.Read7BitEncodedInt64());

    /// <summary>
    /// The hash is that of the content file, not of the events. The record's own equality would
    /// compare the array by reference, so TryGet compares the bytes.
    /// </summary>
    private readonly record struct Entry(byte[] hash, ReadOnlyMemory<byte> events);

    private enum Kind : byte
    {
        /// <summary>
        /// These numbers are stored on disk, so add new kinds at the end and leave the existing
        /// values alone. Counting from 1 makes a zero byte an unknown kind, which ReadEvent
        /// refuses.
        /// </summary>
        StreamStart = 1,
        StreamEnd,
        DocumentStart,
        DocumentEnd,
        Scalar,
        SequenceStart,
        SequenceEnd,
        MappingStart,
        MappingEnd,
        Alias,
    }
}

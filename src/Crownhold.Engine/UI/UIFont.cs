/*
 * Turns a TrueType file into a small table of character advances, enough to measure a line of text
 * without a renderer. Load reads the file and Parse locates its tables, then uses FindFormat4 and
 * GlyphIndex to go from character to glyph to advance. Default runs the same path once on the
 * bundled font and settles for fixed metrics when that fails. The table is filled before the
 * constructor takes it and MeasureWidth only reads it.
 */
using System.Buffers.Binary;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// A TrueType font for UI texts. The engine reads the glyph advances from the file so that texts wrap
/// and align headless exactly as the backend draws them (glyphs at whole-pixel advances, scaled so
/// that ascent minus descent is the pixel size).
/// </summary>
[ContentType]
public sealed class UIFont : Asset
{
    /// <summary>The characters fonts are loaded with; others draw as '?'.</summary>
    public const int FirstChar = 32;
    public const int LastChar = 255;

    /// <summary>
    /// The first read of Default runs LoadDefault while other threads wait, and its result is kept.
    /// The content folder must be set before that read, or the fallback metrics stay for the whole
    /// run.
    /// </summary>
    private static readonly Lazy<UIFont> defaultFont = new(LoadDefault, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly int[] advances = new int[LastChar + 1];
    /// <summary>
    /// Ascent minus descent in font units, held to at least 1 because MeasureWidth divides by it.
    /// </summary>
    private readonly int unitsPerHeight;

    private UIFont(string? filePath, int[] advanceUnits, int unitsPerHeight, float ascentRatio)
    {
        this.filePath = filePath;
        advances = advanceUnits;
        this.unitsPerHeight = Math.Max(1, unitsPerHeight);
        this.ascentRatio = ascentRatio;
    }

    /// <summary>The TTF file, or null for the fallback metrics (drawn with the backend's own font).</summary>
    public string? filePath { get; }

    /// <summary>Ascent as a fraction of the pixel size.</summary>
    public float ascentRatio { get; }

    /// <summary>The bundled UI font (content/fonts/OpenSans-ExtraBold.ttf) or, missing that, fallback metrics.</summary>
    public static UIFont Default => defaultFont.Value;

    public static UIFont Load(string path)
    {
        // Read outside the try, so a missing or locked file keeps its own exception type; only
        // parse failures are rewrapped.
        byte[] data = File.ReadAllBytes(path);
        try
        {
            return Parse(data, path);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"{path} is not a usable TrueType font: {e.Message}", e);
        }
    }

    /// <summary>Width of a line in pixels at a whole pixel size, with extra spacing after each glyph but the last.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int pixelSize, float spacing = 0f)
    {
        float scale = (float)pixelSize / unitsPerHeight;
        int width = 0;
        foreach (char c in text)
        {
            // Each advance is cut to whole pixels before summing, not the total. With advance 600,
            // height 1000 and size 16, a glyph is 9.6 and counts 9, so three glyphs give 27, and
            // spacing 2 makes 31.
            width += (int)(Advance(c) * scale);
        }

        return width + (text.Length > 1 ? spacing * (text.Length - 1) : 0f);
    }

    private int Advance(char c) => c <= LastChar && c >= FirstChar ? advances[c] : advances['?'];

    private static UIFont LoadDefault()
    {
        var root = Content.ContentFolder.Current;
        if (root is not null)
        {
            var path = Path.Combine(root, "fonts", "OpenSans-ExtraBold.ttf");
            try
            {
                var font = Load(path);
                Log.Debug($"UI font: {path}");
                return font;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"UI font {path} could not be read ({e.Message}); texts use fallback metrics.");
            }
        }
        else
        {
            Log.Warning("No content folder for the UI font; texts use fallback metrics.");
        }

        var fallback = new int[LastChar + 1];
        // Every character gets 600 of 1000 units, so text still has a plausible width.
        Array.Fill(fallback, 600);
        return new UIFont(null, fallback, 1000, 0.8f) { assetPath = "fonts/fallback" };
    }

    private static UIFont Parse(byte[] data, string path)
    {
        var span = data.AsSpan();
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each: tag at 0, offset from the file
            // start at 8.
            var rec = span.Slice(12 + (i * 16), 16);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("missing head, hhea, hmtx or cmap table");
        }

        int ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        int metricsCount = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        int format4 = FindFormat4(span, cmap);
        var advances = new int[LastChar + 1];
        for (int c = FirstChar; c <= LastChar; c++)
        {
            int glyph = GlyphIndex(span, format4, c);
            // Only the first metricsCount glyphs have a 4-byte record; later ones share the last
            // advance. With 3 records, glyph 10 reads record 2, at hmtx + 8.
            int m = Math.Min(glyph, metricsCount - 1);
            advances[c] = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + (m * 4))..]);
        }

        // Descent is signed and normally negative, so 1000 and -200 give a height of 1200.
        int height = ascent - descent;
        return new UIFont(path, advances, height, (float)ascent / height) { assetPath = "fonts/" + Path.GetFileNameWithoutExtension(path) };
    }

    private static int FindFormat4(ReadOnlySpan<byte> s, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            int platform = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 4 + (i * 8))..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(s[(cmap + 6 + (i * 8))..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(cmap + 8 + (i * 8))..]);
            // Takes the first Unicode subtable in format 4, the only layout GlyphIndex can read.
            // Its offset counts from the cmap table, not from the file start.
            if (((platform == 3 && encoding == 1) || platform == 0) && BinaryPrimitives.ReadUInt16BigEndian(s[offset..]) == 4)
            {
                return offset;
            }
        }

        throw new InvalidDataException("no Unicode character map");
    }

    /// <summary>
    /// Returns 0, the missing-glyph index, for a character the font does not map.
    /// </summary>
    private static int GlyphIndex(ReadOnlySpan<byte> s, int table, int c)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[(table + 6)..]);
        int ends = table + 14;
        // segX2 is twice the segment count, hence the byte length of each parallel array; the
        // extra 2 skips a padding word after the end codes.
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + (i * 2))..]);
            // Segments are sorted by end code, so the first one ending at or after c is the only
            // candidate, and a start above c means a gap.
            if (c > end)
            {
                continue;
            }

            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + (i * 2))..]);
            if (c < start)
            {
                return 0;
            }

            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + (i * 2))..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(s[(rangeOffsets + (i * 2))..]);
            if (ro == 0)
            {
                // Glyph numbers wrap at 65536, and the mask keeps a negative delta in range: c 65
                // with delta -29 gives 36.
                return (c + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own slot. For i = 1, ro = 4 and c three past
            // start, the glyph is read at rangeOffsets + 2 + 4 + 6.
            int at = rangeOffsets + (i * 2) + ro + ((c - start) * 2);
            int g = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
            // A stored 0 already means missing, so delta must not be added to it.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }

        return 0;
    }
}

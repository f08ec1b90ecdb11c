/*
 * Loads one folder several times through the same cache file and compares what comes out. Load
 * opens a new database and waits for the cache, so that the next load can read it; parsedFiles
 * tells how many files were parsed rather than replayed. Describe flattens chosen asset values and
 * the error texts into one string, so that two loads can be compared at once.
 */
using Crownhold.Engine.Content;

namespace Crownhold.Engine.Tests.Content;

/// <summary>Start-ups replay unchanged files from the parse cache; what they load must not change.</summary>
public sealed class ParseCacheTests : IDisposable
{
    /// <summary>
    /// Two files are wrong in different ways: typo.yaml is well-formed YAML with an unknown field,
    /// so it can be cached, while broken.yaml lacks a closing bracket and cannot be parsed. In
    /// a.yaml, waves reuses wave through an alias, which has to survive the replay.
    /// </summary>
    private readonly TempContent content = new TempContent()
        .With("data/a.yaml", "type: Probe\ncount: 3\nlabel: \"quoted: yes\"\nnumbers: [1, 2, 3]\nbyName: {x: 1.5, y: 2}\nwave: &w {size: 4, lane: north}\nwaves: [*w]\n")
        .With("data/typo.yaml", "type: Probe\ncuont: 3\n")
        .With("data/broken.yaml", "type: Probe\ncount: [1, 2\n")
        .With("templates/box.yaml", "name: Box\ncomponents:\n  - type: Marker\n    note: |\n      two\n      lines\nchildren:\n  - name: Lid\n    position: [0, 1, 0]\n");

    private readonly string cache = Path.Combine(Path.GetTempPath(), "crownhold-parse-cache-" + Guid.NewGuid().ToString("N") + ".bin");

    public void Dispose()
    {
        content.Dispose();
        File.Delete(cache);
    }

    private ContentDatabase Load()
    {
        var db = new ContentDatabase(content.root, new ContentTypeRegistry(typeof(TempContent).Assembly), parseAhead: true, parseCachePath: cache);
        db.LoadAll();
        db.WaitForParseCache();
        return db;
    }

    private static string Describe(ContentDatabase db)
    {
        var a = db.Get<Probe>("data/a");
        var box = db.Get<Engine.Core.Template>("templates/box").root;
        return $"{a.count} {a.label} {string.Join(',', a.numbers)} {a.byName["x"]} {a.wave.size} {a.waves[0].lane} "
            + $"{box.GetComponent<Marker>()!.note.Replace('\n', '/')} {box.transform.Find("Lid")!.localPosition} | "
            + string.Join(" | ", db.errors.Select(e => e.ToString()));
    }

    [Fact]
    public void A_load_from_the_cache_gives_the_same_assets_and_the_same_errors()
    {
        var first = Load();
        Assert.Equal(4, first.parsedFiles);
        Assert.True(File.Exists(cache));
        var second = Load();

        // The file that does not parse is never cached: it is parsed each time and reports the same way.
        Assert.Equal(1, second.parsedFiles);
        Assert.Equal(Describe(first), Describe(second));
        Assert.Contains("content/data/typo.yaml(2,1): error: Probe has no field 'cuont'", Describe(second));
        Assert.Contains("content/data/broken.yaml(", Describe(second));
    }

    [Fact]
    public void A_file_changed_since_the_cache_was_written_is_parsed_again()
    {
        Load();
        content.With("data/a.yaml", "type: Probe\ncount: 9\n");
        var db = Load();
        Assert.Equal(9, db.Get<Probe>("data/a").count);
        // The two are the edited a.yaml and broken.yaml; one load later a.yaml comes from the
        // rewritten cache and only broken.yaml is left.
        Assert.Equal(2, db.parsedFiles);
        Assert.Equal(1, Load().parsedFiles);
    }

    /// <summary>
    /// The last row swaps in text of equal length, so the file's size and layout stay intact and
    /// only the stored value differs.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "garbage", _ => [1, 2, 3, 4, 5] },
        { "cut short", bytes => bytes[..(bytes.Length / 2)] },
        { "a value changed inside", bytes => Replace(bytes, "quoted: yes"u8.ToArray(), "quoted: NO!"u8.ToArray()) },
    };

    private static byte[] Replace(byte[] bytes, byte[] what, byte[] with)
    {
        int at = bytes.AsSpan().IndexOf(what);
        // Stops the test if the cache does not hold the text as plain bytes, since no damage could
        // then be done at this spot.
        Assert.True(at >= 0, "the cache holds the value");
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, at);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_is_not_trusted(string what, Func<byte[], byte[]> damage)
    {
        var expected = Describe(Load());
        File.WriteAllBytes(cache, damage(File.ReadAllBytes(cache)));
        var db = Load();
        // The label is part of the description, so a replayed "quoted: NO!" would show up as a
        // difference here.
        Assert.True(expected == Describe(db), what);
    }
}

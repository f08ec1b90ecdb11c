/*
 * Checks how YAML content is bound to the fields of typed objects, and the exact text and position
 * of each error. The snippet tests put one snippet into a Probe file with Folder, load it with the
 * files it may refer to, and look at either the bound object or the single error. The others build
 * their own folders to check error collection, which types may be named as assets, and the sharing
 * of assets by path. Loading gathers errors in the database; only ThrowIfErrors turns them into an
 * exception.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tests.Content;

public class ContentBinderTests
{
    /// <summary>
    /// Pairs a snippet with a check on the Probe bound from it. Some results need working out: the
    /// alpha 80 in "#FF000080" is hexadecimal, so 128 / 255, and a colour without alpha gets 1. A
    /// mask list names layers, so [Water, 10] sets bits 4 and 10, which is 1040, while a plain 6 is
    /// taken as the mask value itself. The last snippet is only a comment and shows the defaults
    /// that unset fields keep.
    /// </summary>
    public static TheoryData<string, Func<Probe, bool>> GoodSnippets => new()
    {
        { "count: 12", p => p.count == 12 },
        { "count: -3", p => p.count == -3 },
        { "speed: 2.5", p => p.speed == 2.5f },
        { "speed: 4", p => p.speed == 4f },
        { "speed: 1e-3", p => p.speed == 0.001f },
        { "flag: true", p => p.flag },
        { "label: Grunt", p => p.label == "Grunt" },
        { "label: \"two words: here\"", p => p.label == "two words: here" },
        { "label: ~", p => p.label is null },
        { "mood: Angry", p => p.mood == Mood.Angry },
        { "size: [1, 2]", p => p.size == new Vector2(1, 2) },
        { "offset: [1, 2.5, -3]", p => p.offset == new Vector3(1, 2.5f, -3) },
        { "turn: [0, 90, 0]", p => Rotations.Angle(p.turn, Rotations.Euler(0, 90, 0)) < 0.01f },
        { "tint: \"#FF000080\"", p => p.tint == new Color(1, 0, 0, 128 / 255f) },
        { "tint: \"#00FF00\"", p => p.tint == new Color(0, 1, 0, 1) },
        { "tint: [0.5, 0.25, 1, 0.5]", p => p.tint == new Color(0.5f, 0.25f, 1, 0.5f) },
        { "tint: [0.5, 0.25, 1]", p => p.tint == new Color(0.5f, 0.25f, 1, 1) },
        { "mask: [Water, 10]", p => p.mask.value == ((1 << 4) | (1 << 10)) },
        { "mask: 6", p => p.mask.value == 6 },
        { "numbers: [3, 1, 2]", p => p.numbers.SequenceEqual([3, 1, 2]) },
        { "weights: [0.5, 1]", p => p.weights.SequenceEqual([0.5f, 1f]) },
        { "byName: {a: 1, b: 2.5}", p => p.byName.Count == 2 && p.byName["b"] == 2.5f },
        { "byMood: {Calm: 1, Angry: 2}", p => p.byMood[Mood.Angry] == 2 },
        { "wave: {size: 4, lane: left}", p => p.wave.size == 4 && p.wave.lane == "left" },
        { "wave: {type: BigWave, size: 4, boss: 2}", p => p.wave is BigWave { size: 4, boss: 2f } },
        { "waves:\n  - size: 1\n  - size: 2", p => p.waves.Count == 2 && p.waves[1].size == 2 },
        { "spot: {x: 1, y: 2}", p => p.spot.x == 1 && p.spot.y == 2 },
        { "other: \"@data/other\"", p => p.other is { count: 99 } },
        { "other: \"@data/probe\"", p => ReferenceEquals(p.other, p) },
        { "spawn: \"@templates/box\"", p => p.spawn is { name: "box" } },
        { "maybe: 5", p => p.maybe == 5 },
        { "maybe: null", p => p.maybe is null },
        { "# nothing set", p => p.count == 7 && p.label == "none" },
    };

    /// <summary>Each bad snippet starts at line 2, after "type: Probe".</summary>
    public static TheoryData<string, string> BadSnippets => new()
    {
        { "cont: 3", "(2,1): error: Probe has no field 'cont'" },
        { "count: many", "(2,8): error: Probe.count expects a whole number, not 'many'" },
        { "count: 1.5", "(2,8): error: Probe.count expects a whole number, not '1.5'" },
        { "count: 99999999999", "(2,8): error: Probe.count is out of range: 99999999999" },
        { "count: [1]", "(2,8): error: Probe.count expects a whole number, not a list" },
        { "speed: fast", "(2,8): error: Probe.speed expects a number, not 'fast'" },
        { "flag: yes", "(2,7): error: Probe.flag expects true or false, not 'yes'" },
        { "label: {a: 1}", "(2,8): error: Probe.label expects text, not a map" },
        { "mood: Sleepy", "(2,7): error: Probe.mood expects one of Calm, Angry, not 'Sleepy'" },
        { "offset: [1, 2]", "(2,9): error: Probe.offset expects a list of 3 numbers [x, y, z], not a list" },
        { "offset: [1, x, 2]", "(2,13): error: Probe.offset[1] expects a number, not 'x'" },
        { "turn: 90", "(2,7): error: Probe.turn expects Euler angles in degrees [x, y, z], not '90'" },
        { "tint: red", "(2,7): error: Probe.tint expects a colour ([r, g, b, a] or \"#RRGGBBAA\"), not 'red'" },
        { "tint: \"#12345\"", "(2,7): error: Probe.tint expects a colour ([r, g, b, a] or \"#RRGGBBAA\"), not '#12345'" },
        { "mask: [Nowhere]", "(2,8): error: Probe.mask[0]: there is no layer named 'Nowhere'" },
        { "numbers: [1, two]", "(2,14): error: Probe.numbers[1] expects a whole number, not 'two'" },
        { "numbers: 3", "(2,10): error: Probe.numbers expects a list, not '3'" },
        { "byName: [1]", "(2,9): error: Probe.byName expects a map, not a list" },
        { "byMood: {Happy: 1}", "(2,10): error: Probe.byMood key expects one of Calm, Angry, not 'Happy'" },
        { "wave: {size: 4, lame: x}", "(2,17): error: Wave has no field 'lame'" },
        { "wave: 4", "(2,7): error: Probe.wave expects a map of Wave fields, not '4'" },
        { "wave: {type: Probe}", "(2,14): error: Probe.wave expects a Wave, but 'Probe' is not one" },
        { "wave: {type: Nope}", "(2,14): error: Unknown type 'Nope'" },
        { "waves:\n  - size: 1\n  - sise: 2", "(4,5): error: Wave has no field 'sise'" },
        { "other: \"@data/missing\"", "(2,8): error: Missing asset '@data/missing'" },
        { "other: data/other", "(2,8): error: Probe.other expects an asset reference (\"@path\") to a Probe, not 'data/other'" },
        { "other: \"@templates/box\"", "(2,8): error: Probe.other expects a Probe, but '@templates/box' is a Template" },
        { "spawn: \"@data/other\"", "(2,8): error: Probe.spawn expects a Template, but '@data/other' is a Probe" },
        { "other: \"@scenes/s\"", "(2,8): error: '@scenes/s' is a scene, not an asset" },
        { "maybe: x", "(2,8): error: Probe.maybe expects a whole number, not 'x'" },
        { "count: [1\n", "(4,1): error: While parsing a flow sequence, did not find expected ',' or ']'" },
    };

    [Theory]
    [MemberData(nameof(GoodSnippets))]
    public void Good_snippet_binds_the_field(string snippet, Func<Probe, bool> check)
    {
        using var content = Folder(snippet);
        var db = content.LoadAll();
        // Checked before Get, so a snippet that fails to bind shows its error message and not just
        // a failed check.
        Assert.Empty(db.errors);
        Assert.True(check(db.Get<Probe>("data/probe")));
    }

    [Theory]
    [MemberData(nameof(BadSnippets))]
    public void Bad_snippet_reports_its_exact_error(string snippet, string expected)
    {
        using var content = Folder(snippet);
        var db = content.LoadAll();
        // A single mistake must give one error only, also when it sits inside a list or a nested
        // map.
        var error = Assert.Single(db.errors);
        Assert.Equal("content/data/probe.yaml" + expected, error.ToString());
    }

    [Fact]
    public void Every_error_of_every_file_is_collected_before_failing()
    {
        // One file with two mistakes and one with an unknown type: neither the first mistake nor
        // the first bad file may end the load.
        using var content = new TempContent()
            .With("data/a.yaml", "type: Probe\ncont: 1\nspeed: x\n")
            .With("data/b.yaml", "type: Nothing\n");
        var db = content.Open();
        // Does not throw in spite of the errors; they are kept until ThrowIfErrors is called
        // below.
        db.LoadAll();
        var ex = Assert.Throws<ContentException>(db.ThrowIfErrors);
        // The order is part of the check: by file, and by line within a file.
        Assert.Equal(
            [
                "content/data/a.yaml(2,1): error: Probe has no field 'cont'",
                "content/data/a.yaml(3,8): error: Probe.speed expects a number, not 'x'",
                "content/data/b.yaml(1,7): error: Unknown type 'Nothing'",
            ],
            ex.errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Hidden is reported as if there were no such type, whereas Wave and Mover are known but may
    /// not stand as a file of their own. The last two cases fail before any type is looked at,
    /// since a file must hold a map.
    /// </summary>
    [Theory]
    [InlineData("type: Hidden\n", "(1,7): error: Unknown type 'Hidden'")]
    [InlineData("type: Wave\n", "(1,7): error: 'Wave' is not a data asset type")]
    [InlineData("type: Mover\n", "(1,7): error: 'Mover' is not a data asset type")]
    [InlineData("- a\n- b\n", "(1,1): error: A content file must be a map of fields")]
    [InlineData("", "(1,1): error: The file is empty")]
    public void Only_marked_asset_types_can_be_named(string text, string expected)
    {
        using var content = new TempContent().With("data/x.yaml", text);
        var db = content.LoadAll();
        Assert.Equal("content/data/x.yaml" + expected, Assert.Single(db.errors).ToString());
    }

    [Fact]
    public void An_asset_is_one_shared_instance_with_its_path_as_identity()
    {
        // Two files refer to the same third one, so a loader that bound a fresh object for each
        // reference would fail the checks below.
        using var content = new TempContent()
            .With("data/levels/one.yaml", "type: Probe\nother: \"@data/shared\"\n")
            .With("data/levels/two.yaml", "type: Probe\nother: \"@data/shared\"\n")
            .With("data/shared.yaml", "type: Probe\ncount: 3\n");
        var db = content.LoadAll();
        Assert.Empty(db.errors);
        var one = db.Get<Probe>("data/levels/one");
        // Get takes the path with or without the leading '@' and finds the same asset.
        Assert.Same(one.other, db.Get<Probe>("@data/levels/two").other);
        Assert.Same(one.other, db.Get<Probe>("data/shared"));
        // The identity is the path without '@' and without the file extension.
        Assert.Equal("data/shared", one.other!.assetPath);
    }

    private static TempContent Folder(string snippet) => new TempContent()
        .With("data/probe.yaml", "type: Probe\n" + snippet + "\n")
        .With("data/other.yaml", "type: Probe\ncount: 99\n")
        .With("templates/box.yaml", "name: box\n")
        .With("scenes/s.yaml", "objects: []\n");
}

/*
 * Pins down the JSON form of saved records: public fields by name, in a fixed order, with failures
 * returned as a result instead of thrown. The nested Info, Owned and Tagged classes are sample
 * records covering nesting, inheritance and a property that must be left out.
 */
using Crownhold.Engine.Storage;

namespace Crownhold.Engine.Tests.Storage;

public class JsonRecordsTests
{
    public sealed class Info
    {
        public int grade;
        public int level;
        public int count;
    }

    public class Owned
    {
        public Info itemInfo = new();
        public int sortId;
        public string prefabId = string.Empty;

        /// <summary>Not a field: never written.</summary>
        public int Shown => sortId + 1;
    }

    public sealed class Tagged : Owned
    {
        public bool isNew;
    }

    [Fact]
    public void Writes_public_fields_by_name_in_declaration_order_without_indentation()
    {
        var item = new Tagged { itemInfo = new Info { grade = 2, level = 3, count = 1 }, sortId = 7, prefabId = "bow_01", isNew = true };
        // Fields of the base class come before those of the derived one, so isNew is last. Shown
        // would be 8 here and must not appear.
        Assert.Equal(
            "{\"itemInfo\":{\"grade\":2,\"level\":3,\"count\":1},\"sortId\":7,\"prefabId\":\"bow_01\",\"isNew\":true}",
            JsonRecords.Write(item));
        Assert.Equal("{}", JsonRecords.Write(new Dictionary<string, Owned>()));
    }

    [Fact]
    public void Lists_and_maps_of_records_round_trip_to_equal_records()
    {
        var list = new List<Owned>
        {
            new() { itemInfo = new Info { grade = 1, level = 5, count = 1 }, sortId = 2, prefabId = "sword" },
            new() { itemInfo = new Info { grade = 0, level = 1, count = 12 }, sortId = 0, prefabId = "scroll \"x\"" },
        };
        var text = JsonRecords.Write(list);
        var back = JsonRecords.Read<List<Owned>>(text);
        Assert.True(back.ok, back.error);
        // The records are classes without their own equality, so they are compared through their
        // written text.
        Assert.Equal(text, JsonRecords.Write(back.value));

        var slots = new Dictionary<string, Owned> { ["weapon"] = list[0], ["ring"] = list[1] };
        var slotsBack = JsonRecords.Read<Dictionary<string, Owned>>(JsonRecords.Write(slots));
        Assert.Equal(["weapon", "ring"], slotsBack.value!.Keys);
        Assert.Equal(12, slotsBack.value["ring"].itemInfo.count);
    }

    [Fact]
    public void Reading_by_name_tolerates_missing_and_unknown_fields()
    {
        // The unknown "extra" is skipped, and fields that are not mentioned keep their initial
        // values, such as grade and sortId at 0.
        var r = JsonRecords.Read<Owned>("{\"extra\":[1,2],\"prefabId\":\"axe\",\"itemInfo\":{\"level\":4}}");
        Assert.True(r.ok, r.error);
        Assert.Equal(("axe", 4, 0, 0), (r.value!.prefabId, r.value.itemInfo.level, r.value.itemInfo.grade, r.value.sortId));
    }

    /// <summary>
    /// The cases include valid JSON of the wrong kind: an array, a bare null and text where a
    /// number belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"sortId\":")]
    [InlineData("not json")]
    [InlineData("{\"sortId\":\"seven\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("")]
    public void Malformed_or_wrong_shaped_text_is_a_failure_with_a_reason(string text)
    {
        var r = JsonRecords.Read<Owned>(text);
        Assert.False(r.ok);
        Assert.Null(r.value);
        Assert.False(string.IsNullOrWhiteSpace(r.error));
        // Both ways of reading must agree, down to the same reason.
        Assert.False(JsonRecords.TryRead<Owned>(text, out _, out var error));
        Assert.Equal(r.error, error);
    }
}

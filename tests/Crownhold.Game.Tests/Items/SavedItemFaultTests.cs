/*
 * Feeds damaged save text to ItemRecords and to a whole start-up, and checks what is loaded, set
 * aside, clamped and logged. Two kinds of damage are told apart: a field of the wrong type sets
 * the whole record aside, while a whole number outside its range is pulled to the nearest limit
 * and the record stays. The first tests call the readers directly; the last two go through
 * ItemFixture and look at the log and the settings. One of these uses a real file, so that backups
 * from separate starts can be compared.
 */
using Crownhold.Engine.Storage;
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

/// <summary>A broken item record is kept aside, never read as zeros and saved back over the original.</summary>
public sealed class SavedItemFaultTests : IDisposable
{
    private const string Good = "{\"itemInfo\":{\"grade\":1,\"level\":2,\"count\":1},\"sortId\":0,\"prefabId\":\"bow\"}";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a folder
    /// name, and Dispose runs after each case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-items-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the save-file test uses the folder. Directory.Delete throws on a missing one, so
        // without this check the other tests would fail while cleaning up.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("{\"itemInfo\":{\"grade\":\"2\"},\"prefabId\":\"bow\"}", "record 1: 'grade' is \"2\", not a whole number")]
    [InlineData("{\"itemInfo\":{\"grade\":1e20},\"prefabId\":\"bow\"}", "record 1: 'grade' is 1e20, not a whole number")]
    [InlineData("{\"itemInfo\":{\"level\":1e308},\"prefabId\":\"bow\"}", "record 1: 'level' is 1e308, not a whole number")]
    [InlineData("{\"itemInfo\":{\"count\":2.5},\"prefabId\":\"scrolls\"}", "record 1: 'count' is 2.5, not a whole number")]
    [InlineData("{\"itemInfo\":[1,2,3],\"prefabId\":\"bow\"}", "record 1: 'itemInfo' is not an object")]
    [InlineData("{\"sortId\":true,\"prefabId\":\"bow\"}", "record 1: 'sortId' is true, not a whole number")]
    [InlineData("{\"prefabId\":7}", "record 1: 'prefabId' is not text")]
    [InlineData("42", "record 1: not a JSON object")]
    public void A_record_with_a_bad_field_is_set_aside_and_the_rest_loads(string bad, string reason)
    {
        // The bad record stands between two good ones, which makes its index 1 and shows that
        // reading goes on after it.
        var read = ItemRecords.ReadInventory($"[{Good},{bad},{Good}]");
        Assert.Equal("", read.error);
        Assert.Equal(["bow g1 l2 x1", "bow g1 l2 x1"], read.items.Select(i => i.ToString()));
        var (json, why) = Assert.Single(read.setAside);
        Assert.Equal(reason, why);
        // The input is parsed and written again so that both sides have the same spacing and
        // layout; the set-aside text must still hold the field as it was, for example 1e20.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(bad)!.ToJsonString(), json);
    }

    [Theory]
    [InlineData(-3, 0, 0, "grade -3 is out of range, using 0", "bow g0 l0 x0")]
    [InlineData(int.MaxValue, 0, 0, "grade 2147483647 is out of range, using 4", "bow g4 l0 x0")]
    [InlineData(0, -1, 0, "level -1 is out of range, using 0", "bow g0 l0 x0")]
    [InlineData(0, int.MaxValue, 0, "level 2147483647 is out of range, using 999", "bow g0 l999 x0")]
    [InlineData(0, 0, -5, "count -5 is out of range, using 0", "bow g0 l0 x0")]
    [InlineData(0, 0, int.MaxValue, "count 2147483647 is out of range, using 1000000", "bow g0 l0 x1000000")]
    public void Grades_levels_and_counts_out_of_their_ranges_are_brought_into_them(int grade, int level, int count, string line, string item)
    {
        // Doubled braces are literal braces in an interpolated string. The record has no sortId,
        // and that alone does not get it refused.
        var read = ItemRecords.ReadInventory($"[{{\"itemInfo\":{{\"grade\":{grade},\"level\":{level},\"count\":{count}}},\"prefabId\":\"bow\"}}]");
        Assert.Equal(item, Assert.Single(read.items).ToString());
        // Just one message may appear for each case, so the two fields left at 0 count as in
        // range. The limits shown by the table are 0 to 4 for grade, 0 to 999 for level and 0 to
        // 1000000 for count.
        Assert.Equal($"Saved item record 0 (bow): {line}", Assert.Single(read.clamped));
    }

    [Fact]
    public void A_broken_equipment_slot_is_set_aside_and_the_other_slots_load()
    {
        var read = ItemRecords.ReadEquipment($"{{\"weapon\":{Good},\"ring\":{{\"itemInfo\":{{\"level\":1e308}},\"prefabId\":\"r\"}}}}");
        Assert.Equal(["weapon"], read.items.Select(s => s.Key));
        var (json, why) = Assert.Single(read.setAside);
        Assert.Equal("slot 'ring': 'level' is 1e308, not a whole number", why);
        // The slot name is kept around the broken record, so the set-aside text still tells which
        // slot it came from.
        Assert.Equal("{\"ring\":{\"itemInfo\":{\"level\":1e308},\"prefabId\":\"r\"}}", json);
    }

    [Fact]
    public void Broken_inventories_on_two_starts_are_kept_under_two_keys_in_the_save_file()
    {
        var path = Path.Combine(folder, DataFolder.SettingsFileName);
        string first = $"[{Good},{{\"itemInfo\":{{\"grade\":1e20}},\"prefabId\":\"bow\"}}]";
        string second = "[{\"itemInfo\":{\"level\":\"x\"},\"prefabId\":\"armor\"}]";
        foreach (var saved in (string[])[first, second])
        {
            var store = SettingsStore.OpenFile(path);
            using var f = new ItemFixture(saved, store);
            Assert.Contains(f.host.log.Errors, e => e.StartsWith("Saved inventory record ", StringComparison.Ordinal));
            // The store is closed at the end of each pass, before the next one opens the same
            // path. The fixture is a using local and is disposed just after it.
            store.Dispose();
        }

        using var reopened = SettingsStore.OpenFile(path);
        // The first backup holds the bad record alone, in a list of its own; the good one beside
        // it was loaded and needs no backup.
        Assert.Equal("[{\"itemInfo\":{\"grade\":1e20},\"prefabId\":\"bow\"}]", reopened.GetString(Inventory.CorruptBackupKey));
        // The second start finds the backup key taken and adds a suffix, so the earlier backup is
        // not overwritten.
        Assert.Equal(second, reopened.GetString(Inventory.CorruptBackupKey + "-2"));

        // The second start read no item; what it saved is the empty list, not a record of zeros.
        Assert.Equal("[]", reopened.GetString(Inventory.SaveKey));
    }

    [Fact]
    public void Start_up_with_an_int_max_grade_armour_logs_the_clamp_and_uses_grade_4()
    {
        using var f = new ItemFixture("[{\"itemInfo\":{\"grade\":2147483647,\"level\":-4,\"count\":1},\"sortId\":0,\"prefabId\":\"armor\"}]");
        Assert.Equal("armor g4 l0 x1", Assert.Single(f.inventory.Items).ToString());
        Assert.Contains("Saved item record 0 (armor): grade 2147483647 is out of range, using 4", f.host.log.Errors);
        // The clamped values are also what gets saved: level -4 has become 0 along with the grade.
        Assert.Contains("\"grade\":4,\"level\":0", f.host.runtime.settings.GetString(Inventory.SaveKey));
    }
}

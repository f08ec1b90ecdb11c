/*
 * Fixes the JSON text in which inventory and equipment records are saved and how it is read back.
 * Writing is compared character by character, since field names and their order are part of the
 * format. Reading goes through Try methods that report bad input by returning false with an error
 * text, while incomplete records are accepted.
 */
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

public class ItemRecordsTests
{
    [Fact]
    public void Records_are_written_by_field_name_in_order_without_indentation()
    {
        var items = new List<InventoryItem> { new("bow_long", 2, 3, 1) { sortId = 0 } };
        Assert.Equal(
            "[{\"itemInfo\":{\"grade\":2,\"level\":3,\"count\":1},\"sortId\":0,\"prefabId\":\"bow_long\"}]",
            ItemRecords.WriteInventory(items));

        var equipment = new List<KeyValuePair<string, InventoryItem>> { new("weapon", new InventoryItem("bow", 0, 0)) };
        Assert.Equal(
            "{\"weapon\":{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":0},\"sortId\":0,\"prefabId\":\"bow\"}}",
            ItemRecords.WriteEquipment(equipment));
        // No equipment is written as an empty object, not as an empty text.
        Assert.Equal("{}", ItemRecords.WriteEquipment([]));
    }

    [Fact]
    public void Records_round_trip_to_equal_values()
    {
        var items = new List<InventoryItem> { new("a", 1, 2, 3) { sortId = 4 }, new("scrolls", 0, 0, 12) };
        Assert.True(ItemRecords.TryReadInventory(ItemRecords.WriteInventory(items), out var read, out _));
        // A record's text form leaves out sortId, so it is appended to be compared as well.
        Assert.Equal(items.Select(i => i.ToString() + i.sortId), read.Select(i => i.ToString() + i.sortId));

        var equipment = new List<KeyValuePair<string, InventoryItem>> { new("weapon", new("x", 4, 1)), new("ring", new("r", 0, 5)) };
        Assert.True(ItemRecords.TryReadEquipment(ItemRecords.WriteEquipment(equipment), out var slots, out _));
        // Slots come back in the order they were written, which is why the ring can be read by
        // index below.
        Assert.Equal(["weapon", "ring"], slots.Select(s => s.Key));
        Assert.Equal("r g0 l5 x0", slots[1].Value.ToString());
    }

    /// <summary>
    /// The rows cover text that isn't JSON, an object in place of the array, elements that aren't
    /// records, and JSON cut off midway.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,2]")]
    [InlineData("[{\"itemInfo\":")]
    public void Malformed_or_wrong_shaped_inventory_is_reported(string text)
    {
        Assert.False(ItemRecords.TryReadInventory(text, out var items, out var error));
        // Even on failure the list is set and empty, so a caller can go on with it.
        Assert.Empty(items);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Missing_members_read_as_defaults_and_extra_members_are_ignored()
    {
        Assert.True(ItemRecords.TryReadInventory("[{\"prefabId\":\"a\",\"extra\":true},{\"itemInfo\":{\"grade\":2}}]", out var items, out _));
        Assert.Equal("a g0 l0 x0", items[0].ToString());
        // The leading space is the empty id of a record without a prefabId.
        Assert.Equal(" g2 l0 x0", items[1].ToString());
    }
}

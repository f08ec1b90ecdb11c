/*
 * Pins down how an Inventory stacks, counts, consumes, loads and saves its records, and when
 * ItemManager allows a level-up. Each test builds an ItemFixture, optionally with saved text that
 * the inventory reads while it is being set up, then acts on the inventory and looks at its
 * records, the host's error log and the settings store.
 */
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

public class InventoryTests
{
    [Fact]
    public void Consumables_stack_count_and_consume_from_the_first_record()
    {
        using var f = new ItemFixture();
        f.inventory.AddConsumables(f.Scrolls, 3);
        f.inventory.AddConsumables(f.Scrolls, 3);
        Assert.Single(f.inventory.Items);
        Assert.Equal(6, f.inventory.GetItemCount("scrolls"));

        // A second record of the same id counts towards the total but is never consumed from.
        f.inventory.AddItem(new InventoryItem("scrolls", 0, 0, 4));
        // Counting sums both stacks, 6 + 4, although consuming draws on the first one alone.
        Assert.Equal(10, f.inventory.GetItemCount("scrolls"));
        f.inventory.ConsumeItem("scrolls", 6);
        // A stack used up stays in the list with a count of 0 and is saved that way, so the 4 left
        // all belong to the second record.
        Assert.Equal(0, f.inventory.Items[0].itemInfo.count);
        Assert.Equal(2, f.inventory.Items.Count);
        Assert.Equal(4, f.inventory.GetItemCount("scrolls"));
        Assert.Contains("\"count\":0", f.host.runtime.settings.GetString(Inventory.SaveKey));
    }

    [Theory]
    [InlineData("missing", 1, "Failed to consume item missing, item is not in inventory")]
    [InlineData("scrolls", 3, "Failed to consume item scrolls, trying to consume more items than available")]
    public void Refused_consumption_logs_and_changes_nothing(string id, int count, string error)
    {
        using var f = new ItemFixture();
        f.inventory.AddConsumables(f.Scrolls, 2);
        f.inventory.ConsumeItem(id, count);
        Assert.Contains(error, f.host.log.Errors);
        Assert.Equal(2, f.inventory.GetItemCount("scrolls"));
        // A missing key shows that the refused call returned without saving, and that
        // AddConsumables had not written the inventory either.
        Assert.False(f.host.runtime.settings.HasKey(Inventory.SaveKey));
    }

    [Fact]
    public void Equippable_items_are_counted_by_record_and_best_by_grade_prefers_the_last()
    {
        using var f = new ItemFixture();
        var first = new InventoryItem("bow", 2, 0, 5);
        var weaker = new InventoryItem("crossbow", 1, 9, 1);
        var last = new InventoryItem("crossbow", 2, 0, 0);
        f.inventory.AddItem(first);
        f.inventory.AddItem(weaker);
        f.inventory.AddItem(last);
        f.inventory.AddItem(new InventoryItem("armor", 4, 0));
        // The first bow carries a count of 5, yet it adds 1: for equippable items the records are
        // counted and their count field is ignored.
        Assert.Equal(1, f.inventory.GetItemCount("bow"));
        Assert.Equal(2, f.inventory.GetItemCount("crossbow"));
        // Grade outranks level, so the level 9 crossbow of grade 1 loses. Both grade 2 records tie
        // and the later one wins; the grade 4 armor is of another type.
        Assert.Same(last, f.inventory.GetBestItemByType(f.weaponType));
        Assert.Null(f.inventory.GetBestItemByType(new ItemType()));
    }

    [Fact]
    public void Loading_renumbers_sort_ids_and_keeps_unknown_definitions()
    {
        using var f = new ItemFixture("[{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":0},\"sortId\":7,\"prefabId\":\"gone\"},{\"itemInfo\":{\"grade\":1,\"level\":0,\"count\":0},\"sortId\":9,\"prefabId\":\"bow\"}]");
        // The saved ids 7 and 9 become the list positions 0 and 1.
        Assert.Equal([0, 1], f.inventory.Items.Select(i => i.sortId));
        Assert.Equal(1, f.inventory.GetItemCount("gone"));
        f.inventory.Save();
        Assert.Contains("\"prefabId\":\"gone\"", f.host.runtime.settings.GetString(Inventory.SaveKey));
    }

    [Fact]
    public void A_corrupt_saved_inventory_is_kept_aside_and_the_game_goes_on_empty()
    {
        using var f = new ItemFixture("{broken");
        Assert.Empty(f.inventory.Items);
        Assert.Single(f.host.log.Errors);
        Assert.Equal("{broken", f.host.runtime.settings.GetString(Inventory.CorruptBackupKey));
        // The backup is a copy: the unreadable text also stays under the main key after loading.
        Assert.Equal("{broken", f.host.runtime.settings.GetString(Inventory.SaveKey));
    }

    [Fact]
    public void Level_up_needs_crowns_an_equippable_item_and_its_scrolls()
    {
        using var f = new ItemFixture();
        var catalogue = ItemManager.Instance!;
        var bow = new InventoryItem("bow", 0, 3);
        // Eight scrolls are exactly the price of level 3. Scrolls cost 2 × (level + 1) and crowns
        // 5 + 2 × level, so level 4 would need 10 scrolls and is refused even with 100 crowns.
        f.inventory.AddConsumables(f.Scrolls, 8);
        Assert.Equal(8, ItemManager.GetScrollsForLevel(3));
        Assert.Equal(11, ItemManager.GetCrownsForLevel(3));
        Assert.True(catalogue.CanLevelUp(bow, f.inventory, 11));
        Assert.False(catalogue.CanLevelUp(bow, f.inventory, 10));
        Assert.False(catalogue.CanLevelUp(new InventoryItem("bow", 0, 4), f.inventory, 100));
        Assert.False(catalogue.CanLevelUp(new InventoryItem("scrolls", 0, 0), f.inventory, 100));
        Assert.Equal([2, 4, 6], new[] { 0, 1, 2 }.Select(ItemManager.GetScrollsForLevel));
        Assert.Equal([5, 7, 9], new[] { 0, 1, 2 }.Select(ItemManager.GetCrownsForLevel));
    }
}

/*
 * Follows level-ups and fusions from the call on ItemUpgrades to everything they touch: the item
 * record, scrolls, crowns, saved text, the weapon in hand and the analytics events. A level-up
 * changes the given record in place, while a fusion of three records returns a new one. The
 * refusal cases check that those same places are left alone. Tests that inspect the weapon on the
 * king run one frame after the change and before they count weapons.
 */
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

public sealed class UpgradeTests
{
    /// <summary>
    /// Builds a saved inventory with all scrolls in a single record, because a payment is taken
    /// from one record and a split stack would be refused.
    /// </summary>
    private static string Scrolls(int count) =>
        "[{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":" + count + "},\"sortId\":0,\"prefabId\":\"scrolls\"}]";

    /// <summary>
    /// A level-up from level 3 costs 8 scrolls and 11 crowns. Each case is exactly one short of one
    /// price and meets the other in full, so the expected result can have one cause only.
    /// </summary>
    [Theory]
    [InlineData(7, 11, LevelUpResult.NotEnoughScrolls)]
    [InlineData(8, 10, LevelUpResult.NotEnoughCrowns)]
    public void A_refused_level_up_leaves_crowns_scrolls_and_the_record_unchanged(int scrolls, int crowns, LevelUpResult expected)
    {
        using var game = new EquipmentFixture(savedInventory: Scrolls(scrolls), crowns: crowns);
        var armor = new InventoryItem("armor", 0, 3);
        game.inventory.AddItem(armor);
        string savedInventory = game.host.runtime.settings.GetString(Inventory.SaveKey);

        Assert.Equal(expected, ItemUpgrades.LevelUp(armor, game.inventory, game.equipment));

        Assert.Equal(3, armor.itemInfo.level);
        Assert.Equal(scrolls, game.inventory.GetItemCount("scrolls"));
        Assert.Equal((crowns, crowns), (game.player.Crowns.Value, game.crownBar.CurrentCount));
        Assert.Equal(savedInventory, game.host.runtime.settings.GetString(Inventory.SaveKey));
        // The crown warning may appear only in the second case: a lack of scrolls has to end the
        // attempt before any crowns are asked for.
        Assert.Equal(expected == LevelUpResult.NotEnoughCrowns, game.host.log.Contains("Trying to consume more crowns than available"));
        Assert.Empty(game.analytics.events);
    }

    [Fact]
    public void Levelling_the_worn_weapon_pays_scrolls_and_crowns_and_the_king_holds_it_at_the_new_level()
    {
        using var game = new EquipmentFixture(savedInventory: Scrolls(9), crowns: 12);
        var crossbow = new InventoryItem("crossbow", 0, 3);
        game.equipment.EquipItem(game.weaponSlot, crossbow);
        // 10 × 1.3 = 13 at level 3. It is read without running a frame, so equipping must set the
        // weapon at once.
        Assert.Equal(13f, game.shooting.Weapon!.Damage);

        Assert.Equal(LevelUpResult.LeveledUp, ItemUpgrades.LevelUp(crossbow, game.inventory, game.equipment));
        game.host.Step();

        Assert.Equal(4, crossbow.itemInfo.level);
        Assert.Equal(1, game.inventory.GetItemCount("scrolls")); // 8 scrolls for level 3
        Assert.Equal((1, 1), (game.player.Crowns.Value, game.crownBar.CurrentCount)); // 11 crowns
        // The slot still holds the same record, now at level 4; levelling does not replace it with
        // a copy.
        Assert.Same(crossbow, game.equipment.GetItem("weapon"));
        var held = Assert.Single(game.WeaponsOnKing());
        Assert.Same(held, game.shooting.Weapon);
        Assert.Equal(14f, held.Damage);
        Assert.Contains("\"level\":4", game.savedEquipment, StringComparison.Ordinal);
        var sent = Assert.Single(game.analytics.events);
        Assert.Equal(("PlayerLeveledUpItem", "type", "crossbow"), (sent.name, sent.parameters[0].Key, (string)sent.parameters[0].Value));
    }

    [Fact]
    public void Fusing_with_the_worn_weapon_hands_its_slot_to_the_fused_record()
    {
        using var game = new EquipmentFixture();
        var worn = new InventoryItem("crossbow", 0, 0);
        var spareA = new InventoryItem("crossbow", 0, 2);
        var spareB = new InventoryItem("crossbow", 0, 1);
        var other = new InventoryItem("crossbow", 1, 0);
        game.equipment.EquipItem(game.weaponSlot, worn);
        game.inventory.Items.AddRange([spareA, other, spareB]);
        List<InventoryItem> placed = [spareA, worn, spareB];

        // The worn record is placed second and has the lowest level. The result must still go to
        // its slot, and it takes the highest level of the three, 2, with the grade raised from 0
        // to 1.
        var fused = ItemUpgrades.Fuse(placed, game.inventory, game.equipment);
        game.host.Step();

        Assert.Equal("crossbow g1 l2 x0", fused!.ToString());
        Assert.Empty(placed);
        Assert.Same(fused, game.equipment.GetItem("weapon"));
        // The two spares are gone, and the crossbow of grade 1 that was not placed stays. The
        // fused record is worn, so it is not listed here as well.
        Assert.Equal([other], game.inventory.Items);
        Assert.Equal(18f, Assert.Single(game.WeaponsOnKing()).Damage); // 10 × 1.2 × 1.5 at level 2, grade 1
        Assert.Contains("\"grade\":1", game.savedEquipment, StringComparison.Ordinal);
        Assert.Contains("\"grade\":1", game.host.runtime.settings.GetString(Inventory.SaveKey), StringComparison.Ordinal);
        // The name filter leaves other events out of the count, so this asks for one fusion event
        // and not for an otherwise silent run.
        var sent = Assert.Single(game.analytics.events, e => e.name == "PlayerTieredUpItem");
        Assert.Equal(["tier=green", "type=crossbow"], sent.parameters.Select(p => $"{p.Key}={p.Value}"));
    }

    [Fact]
    public void Fusing_spares_only_puts_the_result_in_the_inventory_and_a_fuse_that_cannot_merge_changes_nothing()
    {
        using var game = new EquipmentFixture();
        var a = new InventoryItem("armor", 3, 0);
        var b = new InventoryItem("armor", 3, 1);
        var c = new InventoryItem("armor", 3, 0);
        var odd = new InventoryItem("ring", 3, 0);
        game.inventory.Items.AddRange([a, b, c, odd]);

        // Two refusals with different causes: too few items, then three items of which one has
        // another prefabId. Both return null and log their reason.
        Assert.Null(ItemUpgrades.Fuse([a, b], game.inventory, game.equipment));
        Assert.True(game.host.log.Contains("Fuse items called when items were not set"));
        Assert.Null(ItemUpgrades.Fuse([a, b, odd], game.inventory, game.equipment));
        Assert.True(game.host.log.Contains("Failed to merge items, items have different prefabId"));
        Assert.Equal([a, b, c, odd], game.inventory.Items);

        var fused = ItemUpgrades.Fuse([a, b, c], game.inventory, game.equipment);
        // The three used records leave the list and the result is added at its end, behind the
        // ring that was not part of the fusion.
        Assert.Equal([odd, fused!], game.inventory.Items);
        Assert.Equal("armor g4 l1 x0", fused!.ToString());
        Assert.Empty(game.equipment.GetItems());
        var sent = Assert.Single(game.analytics.events, e => e.name == "PlayerTieredUpItem");
        Assert.Equal("orange", sent.parameters[0].Value);
    }
}

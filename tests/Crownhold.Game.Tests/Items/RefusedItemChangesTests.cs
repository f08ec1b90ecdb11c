/*
 * Checks that a refused item change leaves nothing behind and that an accepted one keeps the saved
 * slot order. Each test builds its own EquipmentFixture, makes the change through ItemUpgrades or
 * the equipment, and then compares counts, saved text and the weapon on the king. For the refusals
 * the saved text is read after the setup and before the call under test; read any later, it could
 * not reveal a stray save.
 */
using Crownhold.Game.Items;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Items;

public sealed class RefusedItemChangesTests
{
    [Fact]
    public void A_level_up_whose_scrolls_lie_split_over_records_is_refused_before_anything_is_paid()
    {
        // 1 + 5 scrolls are enough by count, but the payment takes from the first record only.
        const string split = "[{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":1},\"sortId\":0,\"prefabId\":\"scrolls\"}," +
            "{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":5},\"sortId\":1,\"prefabId\":\"scrolls\"}]";
        using var game = new EquipmentFixture(savedInventory: split, crowns: 20);
        var armor = new InventoryItem("armor", 0, 1);
        game.inventory.AddItem(armor);
        game.inventory.Save();
        string saved = game.host.runtime.settings.GetString(Inventory.SaveKey);

        Assert.Equal(LevelUpResult.NotEnoughScrolls, ItemUpgrades.LevelUp(armor, game.inventory, game.equipment));

        Assert.Equal(1, armor.itemInfo.level);
        // The king's crowns and the crown bar are compared as a pair, because a payment could show
        // in one and not in the other.
        Assert.Equal((20, 20), (game.player.Crowns.Value, game.crownBar.CurrentCount));
        Assert.Equal(6, game.inventory.GetItemCount("scrolls"));
        Assert.Equal(saved, game.host.runtime.settings.GetString(Inventory.SaveKey));
        Assert.Empty(game.analytics.events);
    }

    [Fact]
    public void Equipping_a_worn_record_into_the_empty_weapon_slot_leaves_the_bow_in_hand()
    {
        using var game = new EquipmentFixture();
        var ring = new InventoryItem("ring", 0, 0);
        game.equipment.EquipItem(game.ringSlot, ring);
        game.host.Step();
        string saved = game.savedEquipment;

        // The ring already sits in its own slot, so the weapon slot has to turn it away without
        // first giving up the default bow.
        game.equipment.EquipItem(game.weaponSlot, ring);
        game.host.Step();

        Assert.True(game.host.log.Contains("Item ring is already equipped"));
        var bow = Assert.Single(game.WeaponsOnKing());
        Assert.Same(bow, game.shooting.Weapon);
        // Spawned default, weapon in use and single weapon on the king must be one object; a bow
        // that was removed and spawned anew without updating the others would fail here.
        Assert.Same(bow, game.equipment.SpawnedDefaultWeapon);
        Assert.Equal(saved, game.savedEquipment);
    }

    [Fact]
    public void Levelling_or_swapping_a_worn_item_keeps_its_slot_in_place_in_the_saved_order()
    {
        const string scrolls = "[{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":10},\"sortId\":0,\"prefabId\":\"scrolls\"}]";
        using var game = new EquipmentFixture(savedInventory: scrolls, crowns: 50);
        var crossbow = new InventoryItem("crossbow", 0, 0);
        var ring = new InventoryItem("ring", 0, 0);
        var armor = new InventoryItem("armor", 0, 0);
        game.equipment.EquipItem(game.weaponSlot, crossbow);
        game.equipment.EquipItem(game.ringSlot, ring);
        game.equipment.EquipItem(game.armorSlot, armor);

        Assert.Equal(LevelUpResult.LeveledUp, ItemUpgrades.LevelUp(crossbow, game.inventory, game.equipment));
        Assert.Equal(EquipmentFixture.Saved(("weapon", crossbow), ("ring", ring), ("armor", armor)), game.savedEquipment);

        var other = new InventoryItem("ring", 1, 0);
        game.equipment.UnequipItem(game.ringSlot);
        // Nothing else changes between emptying and refilling the ring slot, so the new ring takes
        // the old middle place instead of going behind the armour.
        game.equipment.EquipItem(game.ringSlot, other);
        Assert.Equal(EquipmentFixture.Saved(("weapon", crossbow), ("ring", other), ("armor", armor)), game.savedEquipment);

        // A slot emptied earlier and filled after another equip goes to the end as before.
        game.equipment.UnequipItem(game.weaponSlot);
        game.equipment.UnequipItem(game.armorSlot);
        // Here the armour comes off between emptying and refilling the weapon slot. That leaves
        // only the ring, and the crossbow is added behind it.
        game.equipment.EquipItem(game.weaponSlot, crossbow);
        Assert.Equal(["ring", "crossbow"], game.equipment.GetItems().Select(i => i.prefabId));
        Assert.IsType<RangedWeapon>(game.shooting.Weapon);
    }
}

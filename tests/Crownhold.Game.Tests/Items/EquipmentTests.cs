/*
 * Follows equipment from the saved text to the king and back: which weapon he holds, what his
 * items add to damage and health, and what is written to the store. All but the last test work
 * through EquipmentFixture, whose constructor has already run the king's first frame, so checks
 * can follow at once. An extra step is taken where a replaced weapon still has to leave the king.
 * Saved texts are compared as whole strings, so the order in which slots are filled matters.
 */
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

public sealed class EquipmentTests
{
    [Fact]
    public void A_fresh_king_holds_the_default_bow_at_the_bow_pivot_and_nothing_is_saved()
    {
        using var game = new EquipmentFixture();

        var bow = Assert.Single(game.WeaponsOnKing());
        // The equipment, the shooting and the king's hierarchy must all point to one instance; a
        // second bow would fail the Single above.
        Assert.Same(bow, game.equipment.SpawnedDefaultWeapon);
        Assert.Same(bow, game.shooting.Weapon);
        Assert.Equal("BowPivot", bow.transform.parent!.sceneObject.name);
        Assert.Equal(8f, bow.Damage); // 7.4 rounded up
        Assert.True(bow.CustomDamage && bow.ShowDamageLabels);
        Assert.Null(game.equipment.GetItem("weapon"));
        Assert.Empty(game.equipment.GetItems());
        // Handing out the default bow is not a change of equipment, so nothing is written to the
        // store.
        Assert.False(game.host.runtime.settings.HasKey(PlayerEquipment.SaveKey));
        Assert.Empty(game.host.log.Errors);
    }

    [Fact]
    public void Saved_equipment_is_worn_on_the_first_frame_applied_to_the_king_and_saved_back_unchanged()
    {
        // The ring comes before the weapon, so its bonus is applied while the crossbow is not yet
        // there and has to reach it later.
        string saved = EquipmentFixture.Saved(
            ("ring", new InventoryItem("ring", 1, 1)),
            ("weapon", new InventoryItem("crossbow", 1, 1)),
            ("armor", new InventoryItem("armor", 1, 1)));
        using var game = new EquipmentFixture(saved);
        game.host.Step(); // the default bow spawned before the saved weapon is gone at the frame's end

        var crossbow = Assert.Single(game.WeaponsOnKing());
        Assert.Null(game.equipment.SpawnedDefaultWeapon);
        Assert.Same(crossbow, game.shooting.Weapon);
        Assert.Equal("crossbow", crossbow.GetComponent<WeaponItem>()!.PrefabId);
        Assert.Equal("mixamorig:RightHand", crossbow.transform.parent!.sceneObject.name);
        Assert.Equal(EquipmentFixture.CrossbowHold, crossbow.transform.localPosition);
        // A record of (1, 1) raises each base value by a factor of 1.65: 10 becomes 16.5, the
        // ring's 0.1 becomes 0.165, and the armour's 50 becomes 82.5, which is rounded up to 83.
        Assert.Equal(17f, crossbow.Damage); // 16.5 rounded up
        Assert.Equal(0.165f, crossbow.DamageMod, 1e-6f); // the ring, equipped before the weapon, still counts
        Assert.Equal((183f, 183f), (game.health.MaxHealth, game.health.CurrentHealth)); // 100 + 83
        Assert.Equal(["ring", "crossbow", "armor"], game.equipment.GetItems().Select(i => i.prefabId));
        // Equality of the whole text covers the order of the slots as well as the records in them.
        Assert.Equal(saved, game.savedEquipment);
        Assert.Empty(game.host.log.Errors);
    }

    [Fact]
    public void Unequipping_gives_the_bow_back_with_the_ring_bonus_and_each_change_is_saved_at_once()
    {
        using var game = new EquipmentFixture();
        var crossbow = new InventoryItem("crossbow", 0, 0);
        var ring = new InventoryItem("ring", 0, 0);
        // Armour at (0, 2) adds 60 where (0, 0) would add 50, which gives the 160 checked below.
        var armor = new InventoryItem("armor", 0, 2);
        game.equipment.EquipItem(game.weaponSlot, crossbow);
        game.equipment.EquipItem(game.ringSlot, ring);
        game.equipment.EquipItem(game.armorSlot, armor);
        game.host.Step();
        Assert.Equal(0.1f, game.shooting.Weapon!.DamageMod);
        Assert.Equal(160f, game.health.MaxHealth);
        Assert.Equal(EquipmentFixture.Saved(("weapon", crossbow), ("ring", ring), ("armor", armor)), game.savedEquipment);

        // Equipping a worn record again only reports it.
        game.equipment.EquipItem(game.weaponSlot, ring);
        // The ring is offered to the weapon slot here, so the check looks for the record in all
        // slots and not just the one named. The crossbow stays on.
        Assert.True(game.host.log.Contains("Item ring is already equipped"));
        Assert.Equal(3, game.equipment.GetItems().Count);

        // The return value is the slot the record came off, or null when it is not worn, as on the
        // second call.
        Assert.Same(game.weaponSlot, game.equipment.TryRemoveItem(crossbow));
        Assert.Null(game.equipment.TryRemoveItem(crossbow));
        game.host.Step();
        var bow = Assert.Single(game.WeaponsOnKing());
        Assert.Same(bow, game.shooting.Weapon);
        Assert.Equal("default-bow", bow.GetComponent<WeaponItem>()!.PrefabId);
        Assert.Equal(0.1f, bow.DamageMod);
        Assert.DoesNotContain("weapon", game.savedEquipment, StringComparison.Ordinal);

        game.equipment.UnequipItem(game.ringSlot);
        game.equipment.UnequipItem(game.armorSlot);
        // No step comes between: bonuses end within the call itself, and current health comes down
        // together with the maximum.
        Assert.Equal(0f, bow.DamageMod);
        Assert.Equal((100f, 100f), (game.health.MaxHealth, game.health.CurrentHealth));
        // Taking off the last item stores an empty object and does not remove the key.
        Assert.Equal("{}", game.savedEquipment);
        Assert.Same(game.ringSlot, game.equipment.GetPreferedSlot(game.ringSlot.ItemType));
    }

    /// <summary>
    /// In the third case only the weapon's value is unreadable, so the armour is worn and health is
    /// 150; the other two leave nothing to wear.
    /// </summary>
    [Theory]
    [InlineData("{\"weapon\":", 0)]                    // not JSON at all
    [InlineData("[1,2,3]", 0)]                        // the wrong shape
    [InlineData("{\"weapon\":5,\"armor\":" + ArmorRecord + "}", 1)] // one slot unreadable, the other still worn
    public void Unreadable_saved_equipment_is_kept_aside_and_the_king_goes_on_with_what_could_be_read(string saved, int worn)
    {
        using var game = new EquipmentFixture(saved);

        // The backup holds the saved text exactly as it was, including the parts that could be
        // read.
        Assert.Equal(saved, game.host.runtime.settings.GetString(PlayerEquipment.CorruptBackupKey));
        Assert.Contains(game.host.log.Errors, e => e.Contains("Saved equipment could not be read", StringComparison.Ordinal));
        Assert.Equal(worn, game.equipment.GetItems().Count);
        Assert.Same(game.shooting.Weapon, Assert.Single(game.WeaponsOnKing()));
        Assert.Equal(worn == 1 ? 150f : 100f, game.health.MaxHealth);
    }

    [Fact]
    public void Saved_items_of_unknown_definitions_or_slots_stay_in_the_save_while_the_king_keeps_a_bow()
    {
        // Two kinds of unknown are mixed here: "lost-bow" has no definition in the catalogue,
        // while "cloak" is a slot the king lacks, although the item in it is known.
        string saved = EquipmentFixture.Saved(
            ("weapon", new InventoryItem("lost-bow", 3, 1)),
            ("cloak", new InventoryItem("armor", 0, 0)),
            ("armor", new InventoryItem("armor", 0, 0)));
        using var game = new EquipmentFixture(saved);
        game.host.Step();

        // The unknown record goes on filling the weapon slot, even though the king actually shoots
        // with the default bow.
        Assert.Equal("lost-bow", game.equipment.GetItem("weapon")!.prefabId);
        Assert.Same(game.shooting.Weapon, Assert.Single(game.WeaponsOnKing()));
        // Only the armour in its own slot counts. Had the one saved under "cloak" been worn too,
        // health would be 200.
        Assert.Equal(150f, game.health.MaxHealth);
        Assert.Equal(2, game.equipment.GetItems().Count);
        string[] ids = ["weapon", "cloak", "armor"];
        // The cloak is missing from GetItems but must still be in the save, or a player would lose
        // the item for good.
        Assert.All(ids, id => Assert.Contains($"\"{id}\":", game.savedEquipment, StringComparison.Ordinal));

        // Taking the unknown weapon off brings a fresh bow; still one weapon in hand.
        game.equipment.UnequipItem(game.weaponSlot);
        game.host.Step();
        Assert.Same(game.shooting.Weapon, Assert.Single(game.WeaponsOnKing()));
    }

    [Fact]
    public void A_consumable_cannot_be_worn()
    {
        var scrolls = new Crownhold.Engine.Core.Template("s", root => root.AddComponent<ConsumableItem>());
        // The component is read straight off the template's root, so this test needs neither a
        // host nor a king.
        var item = scrolls.root.GetComponent<ConsumableItem>()!;
        // Both calls throw instead of doing nothing, so code that equips items must keep
        // consumables out of the slots.
        Assert.Throws<NotImplementedException>(() => item.OnEquip(scrolls.root, new InventoryItem("s", 0, 0)));
        Assert.Throws<NotImplementedException>(() => item.OnUnequip(scrolls.root));
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the record is spelled out here and
    /// not made with EquipmentFixture.Saved. Its grade and level of 0 give the plain bonus of 50.
    /// </summary>
    private const string ArmorRecord = "{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":0},\"sortId\":0,\"prefabId\":\"armor\"}";
}

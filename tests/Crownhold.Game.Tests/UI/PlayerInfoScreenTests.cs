/*
 * Exercises the king's screen: grid order, labels, the item popup, the forge and the tabs. Each
 * test has KingScreenKingdom write a save from given records, load it and open the screen, and
 * then taps cells and buttons by their place on screen. Loading creates new records, so tests that
 * compare records point their variables at the loaded ones first. Outcomes are read from the
 * screen and also from the inventory, equipment, saved strings and analytics events, so that what
 * is shown and what is stored are both held to account.
 */
using System.Globalization;
using Crownhold.Game.Items;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class PlayerInfoScreenTests
{
    /// <summary>
    /// Grade and level count from zero, while the screen shows level + 1: a stored level 1 reads
    /// "LVL 2". Gear leaves count at 0; scrolls pass their stack size.
    /// </summary>
    private static InventoryItem Item(string id, int grade, int level, int count = 0) => new(id, grade, level, count);

    [Fact]
    public void The_grid_puts_higher_grades_first_types_together_higher_levels_first_and_the_forge_adds_the_worn_items()
    {
        // The expected order follows from these values: longbow (grade 2), ring (grade 1), then
        // grade 0 by type, with b ahead of the other bows for its level 1. Records a and c hold
        // equal values, so CellOf can find a single cell only by identity.
        var a = Item("frost-bow", 0, 0);
        var scrolls = Item("weapon-scrolls", 0, 0, 3);
        var longbow = Item("longbow", 2, 0);
        var chainmail = Item("chainmail", 0, 0);
        var b = Item("frost-bow", 0, 1);
        var c = Item("frost-bow", 0, 0);
        var ring = Item("emerald-ring", 1, 1);
        var worn = Item("frost-bow", 0, 0);
        using var k = new KingScreenKingdom([a, scrolls, longbow, chainmail, b, c, ring], [("weapon", worn)], crowns: 10);
        var items = k.inventory.Items; // the save makes new records, in the same order
        (a, scrolls, longbow, chainmail, b, c, ring) = (items[0], items[1], items[2], items[3], items[4], items[5], items[6]);
        worn = k.equipment.GetItem("weapon")!;

        // Equal records come in reverse list order: c before a.
        Assert.Equal([longbow, ring, b, c, a, scrolls, chainmail], k.Grid());
        // Scrolls and crowns would pay for an upgrade, yet no grid cell shows the arrow; it
        // appears on the worn bow's slot.
        Assert.DoesNotContain(k.screen.Cells, cell => KingScreenKingdom.Shows(cell, "UpgradeArrowCell/UpgradeArrow"));
        var slotCell = Assert.Single(k.screen.EquipmentCells);
        Assert.Same(worn, slotCell.Item);
        Assert.True(KingScreenKingdom.Shows(slotCell.sceneObject, "UpgradeArrowCell/UpgradeArrow")); // 3 scrolls, 10 crowns
        Assert.Equal("LVL 2", KingScreenKingdom.Text(k.CellOf(b).sceneObject, "level"));
        Assert.Equal("3", KingScreenKingdom.Text(k.CellOf(scrolls).sceneObject, "count"));
        Assert.Same(k.CellOf(longbow), k.screen.GetFirstWeaponCell());

        // The forge: the four fusable bows (the worn one too) first, then the rest as before.
        k.Tap(k.screen.blacksmithButton!);
        Assert.Equal(UIPlayerInfo.Mode.Fuse, k.screen.CurrentMode);
        // The worn bow joins behind the inventory's items, so the reverse order of equal records
        // puts it before c and a, while b still leads by level.
        Assert.Equal([b, worn, c, a, longbow, ring, scrolls, chainmail], k.Grid());
        Assert.All([a, b, c, worn], r => Assert.True(KingScreenKingdom.Shows(k.CellOf(r).sceneObject, "FuseIcon")));
        // The one longbow has no equal partners to fuse with.
        Assert.False(KingScreenKingdom.Shows(k.CellOf(longbow).sceneObject, "FuseIcon"));
        k.host.StepSeconds(0.1f);
        Assert.True(k.screen.fuseButtonIndicator!.activeSelf);
    }

    [Fact]
    public void The_labels_count_to_the_kings_health_and_damage_and_read_0_without_a_weapon()
    {
        // The longbow lies unworn in the inventory, so the damage label must follow the weapon the
        // king actually holds.
        using var k = new KingScreenKingdom([Item("longbow", 2, 1)], [("armor", Item("chainmail", 1, 0))]);
        // The labels count up to their values, so the wait lets them arrive.
        k.host.StepSeconds(0.3f);
        Assert.Equal(k.health.MaxHealth.ToString(CultureInfo.InvariantCulture), k.screen.healthLabel!.text);
        // The label shows damage rounded up to a whole number: 10.2 would read 11.
        Assert.Equal(((int)MathF.Ceiling(k.shooting.Weapon!.FinalDamage)).ToString(CultureInfo.InvariantCulture), k.screen.damageLabel!.text);

        var held = k.shooting.Weapon;
        // Taking the weapon away by hand and calling UpdateLabels checks the empty case directly;
        // the label reads 0 at once, without counting down.
        k.shooting.Weapon = null;
        k.screen.UpdateLabels(k.inventory.sceneObject);
        Assert.Equal("0", k.screen.damageLabel.text);
        k.shooting.Weapon = held;
    }

    [Fact]
    public void Equipping_and_unequipping_through_the_popup_moves_the_record_saves_the_slots_and_reports_the_first_equip_once()
    {
        var frost = Item("frost-bow", 0, 0);
        var longbow = Item("longbow", 2, 0);
        // The save starts at the flow step that the first equip reports, which the event count at
        // the end relies on.
        using var k = new KingScreenKingdom([longbow], [("weapon", frost)], flowId: UIPlayerInfo.EquippedFlowId);
        longbow = k.inventory.Items[0];
        frost = k.equipment.GetItem("weapon")!;

        k.Tap(k.CellOf(longbow));
        Assert.True(k.popup.sceneObject.activeSelf);
        // The back button is hidden while the popup is open and returns when it closes.
        Assert.False(k.screen.backButton!.activeSelf);
        Assert.Equal("equip", k.popup.equipButtonLabel!.text);
        Assert.True(k.popup.betterStatsGroup[0].activeSelf); // 28 against the worn bow's 10
        Assert.False(k.popup.worseStatsGroup[0].activeSelf);
        // The difference is 28 - 10 = 18.
        Assert.Equal("18", k.popup.betterStatsGroup[0].transform.parent!.Find("StatDifference")!.sceneObject.GetComponent<Engine.UI.UIText>()!.text);
        Assert.Equal("ATK +28", k.popup.statInfoLabel!.text);

        k.Tap(k.popup.equipButton!);
        Assert.False(k.popup.sceneObject.activeSelf);
        Assert.True(k.screen.backButton.activeSelf);
        Assert.Same(longbow, k.equipment.GetItem("weapon"));
        // Equipping is a swap: longbow leaves the inventory and the bow it replaces takes its
        // place.
        Assert.Equal([frost], k.inventory.Items);
        // The expected text comes from the game's own writer, so this checks which records were
        // saved, not the format.
        Assert.Equal(ItemRecords.WriteEquipment([new("weapon", longbow)]), k.Saved(PlayerEquipment.SaveKey));
        Assert.Equal(ItemRecords.WriteInventory([frost]), k.Saved(Inventory.SaveKey));
        // The weapon changes at once, but the label needs the wait below to count up to it.
        Assert.Equal(28f, k.shooting.Weapon!.Damage);
        k.host.StepSeconds(0.3f);
        Assert.Equal("28", k.screen.damageLabel!.text);
        Assert.Same(longbow, Assert.Single(k.screen.EquipmentCells).Item);

        // Dragging the worn bow out onto the grid takes nothing off: it goes back into its slot.
        var from = k.host.ui.ScreenCenterOf(k.screen.WeaponEquipmentSlot!);
        var grid = k.host.ui.ScreenCenterOf(k.screen.inventoryUI.gridContainer!.parent!.sceneObject.GetComponent<Engine.UI.UIRect>()!);
        Scenarios.KingInventoryScenario.Drag(k.host, from, grid);
        Assert.Same(longbow, k.equipment.GetItem("weapon"));
        Assert.Same(longbow, Assert.Single(k.screen.EquipmentCells).Item);
        Assert.Same(k.screen.WeaponEquipmentSlot!.transform, k.screen.EquipmentCells[0].transform.parent);
        Assert.Equal([frost], k.Grid());

        // The worn bow's own popup offers to take it off; the default bow comes back.
        k.Tap(k.screen.EquipmentCells[0]);
        Assert.Equal("unequip", k.popup.equipButtonLabel.text);
        // Neither arrow shows, because the item on display is the worn one itself.
        Assert.False(k.popup.betterStatsGroup[0].activeSelf || k.popup.worseStatsGroup[0].activeSelf);
        k.Tap(k.popup.equipButton!);
        Assert.Null(k.equipment.GetItem("weapon"));
        Assert.Same(k.equipment.SpawnedDefaultWeapon, k.shooting.Weapon);
        // An item taken off goes to the end of the list, behind frost.
        Assert.Equal([frost, longbow], k.inventory.Items);
        Assert.Equal("{}", k.Saved(PlayerEquipment.SaveKey));
        Assert.Empty(k.screen.EquipmentCells);

        k.Tap(k.CellOf(frost));
        k.Tap(k.popup.equipButton!);
        Assert.Same(frost, k.equipment.GetItem("weapon"));
        // Two equips took place, but the flow stage is reported once; the plain equip event is
        // reported for both, and taking a bow off adds none.
        Assert.Single(k.analytics.events, e => e.name == "flow" && (string)e.parameters[0].Value == UIPlayerInfo.EquippedFlowStage);
        Assert.Equal(["longbow", "frost-bow"], k.analytics.events.Where(e => e.name == "PlayerEquippedItem").Select(e => (string)e.parameters[0].Value));
    }

    /// <summary>
    /// The first upgrade costs 2 scrolls and 5 crowns. The rows are one scroll short, one crown
    /// short, and exactly enough, which must succeed.
    /// </summary>
    [Theory]
    [InlineData(1, 10, UIItemInfoPopup.NotEnoughScrollsHint)]
    [InlineData(2, 4, UIItemInfoPopup.NotEnoughCrownsHint)]
    [InlineData(2, 5, null)]
    public void The_popup_shows_the_price_of_the_next_level_and_refuses_what_cannot_be_paid(int scrolls, int crowns, string? hint)
    {
        var bow = Item("frost-bow", 0, 0);
        using var k = new KingScreenKingdom([bow, Item("weapon-scrolls", 0, 0, scrolls)], crowns: crowns);
        bow = k.inventory.Items[0];
        int upgrades = 0;
        k.popup.OnUpgradeWeapon += () => upgrades++;
        k.Tap(k.CellOf(bow));
        Assert.Equal($"{scrolls}/2", k.popup.scrollsCountLabel!.text);
        Assert.Equal($"{crowns}/5", k.popup.crownsAmount!.text);
        // Both labels use the same warning colour, each when its own amount falls short.
        Assert.Equal(scrolls < 2, k.popup.scrollsCountLabel.color == k.popup.scrollsUnavailableColor);
        Assert.Equal(crowns < 5, k.popup.crownsAmount.color == k.popup.scrollsUnavailableColor);

        k.Tap(k.popup.upgradeButton!);
        if (hint is not null)
        {
            Assert.Equal([hint], k.Hints());
            Assert.Equal(0, bow.itemInfo.level);
            // Neither currency may change on a refusal. With 2 scrolls and 4 crowns, the scrolls
            // must survive although there are enough of them.
            Assert.Equal((scrolls, crowns), (k.inventory.GetItemCount("weapon-scrolls"), Crownhold.Game.Core.PlayerInfo.Instance!.Crowns.Value));
            // The log line appears just for missing crowns, so a lack of scrolls is refused before
            // crowns are touched.
            Assert.Equal(hint == UIItemInfoPopup.NotEnoughCrownsHint, k.host.log.Contains("Trying to consume more crowns than available"));
            Assert.Equal(0, upgrades);
            return;
        }

        Assert.Equal(1, bow.itemInfo.level);
        Assert.Equal(1, upgrades);
        // The exact price leaves zero of both.
        Assert.Equal((0, 0), (k.inventory.GetItemCount("weapon-scrolls"), Crownhold.Game.Core.PlayerInfo.Instance!.Crowns.Value));
        k.host.StepSeconds(1f);
        Assert.True(k.popup.sceneObject.activeSelf);
        Assert.Equal("LVL 2", KingScreenKingdom.Text(k.popup.CellInstance!, "level"));
        // Level 1 raises the bow's damage from 10 to 11, and the next level asks for 4 scrolls
        // with none left.
        Assert.Equal("ATK +11", k.popup.statInfoLabel!.text);
        Assert.Equal("0/4", k.popup.scrollsCountLabel.text);
        Assert.Contains("\"level\":1", k.Saved(Inventory.SaveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void The_forge_fills_its_slots_from_the_end_locks_what_cannot_join_previews_the_next_grade_and_fuses_one_saved_record()
    {
        // The bows differ in level (0, 2, 0, 1) so that the result's level can be traced to its
        // source.
        var a = Item("frost-bow", 0, 0);
        var b = Item("frost-bow", 0, 2);
        var c = Item("frost-bow", 0, 0);
        var d = Item("frost-bow", 0, 1);
        var legend = Item("sapphire-ring", 4, 0);
        var ring = Item("emerald-ring", 1, 1);
        using var k = new KingScreenKingdom([a, b, c, d, legend, ring]);
        var items = k.inventory.Items;
        (a, b, c, d, legend, ring) = (items[0], items[1], items[2], items[3], items[4], items[5]);
        k.Tap(k.screen.blacksmithButton!);
        // Locked before anything is picked, unlike the emerald ring, which locks once a bow is
        // chosen.
        Assert.True(KingScreenKingdom.Shows(k.CellOf(legend).sceneObject, "lock"));
        var emerald = ItemManager.Instance!.GetItemPrefab("emerald-ring")!;
        Assert.Equal("ATK +17%", UIItemInfoPopup.StatText(emerald, emerald.Stat(1, 1))); // 0.165 as a percentage, rounded up
        var slots = k.screen.FuseSlots;
        Assert.Equal(3, slots.Count);

        k.Tap(k.CellOf(a));
        // Slots fill from index 2 down to 0.
        Assert.Same(k.CellOf(a), slots[2].Cell);
        Assert.True(KingScreenKingdom.Shows(k.CellOf(a).sceneObject, "check"));
        Assert.True(KingScreenKingdom.Shows(k.CellOf(ring).sceneObject, "lock"));
        // Once a pick has begun, the icons give way to locks and checks.
        Assert.DoesNotContain(k.screen.Cells, cell => KingScreenKingdom.Shows(cell, "FuseIcon"));
        Assert.Equal([b, d, c], k.screen.AvailableCellsToFuse.Select(cell => cell.Item!));
        Assert.True(k.screen.fusePreview!.activeSelf);
        // The preview's item cell is its second child.
        var preview = k.screen.fusePreview.transform.GetChild(1).sceneObject;
        Assert.True(preview.activeSelf);
        Assert.Equal("LVL 1", KingScreenKingdom.Text(preview, "level"));

        // The middle slot is freed again and the next pick goes into the last free one.
        k.Tap(k.CellOf(d));
        Assert.Same(k.CellOf(d), slots[1].Cell);
        // The preview takes the highest level picked: d's stored level 1 reads "LVL 2", and b's
        // level 2 later gives "LVL 3".
        Assert.Equal("LVL 2", KingScreenKingdom.Text(preview, "level"));
        // The cell in the slot is a different one from d's grid cell; tapping it takes the pick
        // back.
        var middle = k.screen.FuseCells.Single(cell => cell.Slot == slots[1]);
        k.Tap(middle);
        Assert.Equal([a], k.screen.PickedItems);
        k.Tap(k.CellOf(b));
        k.Tap(k.CellOf(c));
        // Picks are listed in the order of tapping, which runs opposite to the slot indices.
        Assert.Equal([a, b, c], k.screen.PickedItems);
        Assert.Same(k.CellOf(b), slots[1].Cell);
        Assert.Same(k.CellOf(c), slots[0].Cell);
        Assert.Equal("LVL 3", KingScreenKingdom.Text(preview, "level"));
        Assert.True(k.screen.fuseButton!.activeSelf);
        Assert.Empty(k.screen.AvailableCellsToFuse);
        Assert.True(KingScreenKingdom.Shows(k.CellOf(d).sceneObject, "lock"));

        // A fourth tap lands on a locked cell and changes nothing.
        k.Tap(k.CellOf(d));
        Assert.Equal(3, k.screen.PickedItems.Count);

        int fused = 0;
        int ended = 0;
        k.screen.OnFuse += () => fused++;
        k.screen.OnFuseAnimationEnd += () => ended++;
        k.host.StepSeconds(0.6f);
        k.Tap(k.screen.fuseButton);
        // Hints float for a while and go, so they are gathered on every frame instead of being
        // read once at the end.
        var hints = new HashSet<string>();
        for (int i = 0; i < 150; i++)
        {
            k.host.Step();
            hints.UnionWith(k.Hints());
        }

        // Start and end are each raised once within the 150 frames. The hints compare 18 with 12:
        // 6 more, or half as much again.
        Assert.Equal((1, 1), (fused, ended));
        Assert.Contains("ATK +6", hints); // grade 1 level 2 gives 18, the best source 12
        Assert.Contains("+50% damage", hints);
        // The result is a new record, so it is found by type and its raised grade.
        var result = k.inventory.Items.Single(r => r.prefabId == "frost-bow" && r.itemInfo.grade == 1);
        Assert.Equal("frost-bow g1 l2 x0", result.ToString());
        // The three sources are gone and the result stands last, with grade 1 and the level 2 of
        // the best source.
        Assert.Equal([d, legend, ring, result], k.inventory.Items);
        Assert.Equal(ItemRecords.WriteInventory([d, legend, ring, result]), k.Saved(Inventory.SaveKey));
        Assert.Empty(k.screen.PickedItems);
        Assert.Contains(result, k.Grid());
        Assert.False(k.screen.fuseButton.activeSelf);
        Assert.Single(k.analytics.events, e => e.name == "PlayerTieredUpItem");
    }

    [Fact]
    public void Switching_tabs_clears_the_pick_and_the_day_panel_leads_to_the_kings_screens_and_back()
    {
        var a = Item("frost-bow", 0, 0);
        using var k = new KingScreenKingdom([a, Item("frost-bow", 0, 0), Item("frost-bow", 0, 0)]);
        a = k.inventory.Items[0];
        var links = k.host.activeScene.FindFirst<UIMainPanelLinks>()!;
        k.Tap(links.forgeButton!.sceneObject);
        Assert.Equal(UIPlayerInfo.Mode.Fuse, k.screen.CurrentMode);
        // The button of the tab already open cannot be pressed.
        Assert.False(links.forgeButton.interactable);
        k.Tap(k.CellOf(a));
        Assert.Single(k.screen.PickedItems);

        k.Tap(links.itemsButton!.sceneObject);
        Assert.Equal(UIPlayerInfo.Mode.Equipment, k.screen.CurrentMode);
        Assert.Empty(k.screen.PickedItems);
        // Index 2 is where the first pick went, so this slot shows whether the switch emptied the
        // forge.
        Assert.Null(k.screen.FuseSlots[2].Cell);

        // The panel stays above an open item popup; leaving through it closes the popup too.
        k.Tap(k.CellOf(a));
        Assert.True(k.popup.sceneObject.activeSelf);
        k.Tap(links.kingdomButton!.sceneObject);
        Assert.False(k.popup.sceneObject.activeSelf);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.False(links.kingdomButton.interactable);
        k.Tap(links.itemsButton.sceneObject);
        Assert.IsType<UIPlayerInfo>(UIController.Instance.GetCurrentScreen());

        // While the day screen hides its KING button (the tutorial does), the panel offers no way in.
        k.Tap(k.screen.backButton!);
        UIController.Instance.GetCurrentScreen<UIMainScreen>()!.SetPlayerInfoButtonActive(false);
        // The panel follows the day screen's KING button on the next frame, not at the call.
        k.host.Step();
        Assert.False(links.itemsButton.sceneObject.activeSelf || links.forgeButton.sceneObject.activeSelf);
        Assert.Empty(k.host.log.Errors);
    }
}

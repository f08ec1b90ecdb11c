/*
 * Plays the king's item screen by taps and drags: items are read straight from the inventory and
 * equipment, but changed only through hands. TendTheKit opens the screen, then wears better items,
 * levels the weapon and fuses one triple, in that order, so that scrolls and crowns go into the
 * weapon worn after the swaps. After its input each step looks at the items again and raises its
 * counter only when the change shows. A step that cannot go on returns quietly, and the counters
 * add up over the run.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>The king's kit, through the KING screen: drag on better items, level the worn weapon, fuse triples.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// Caps one LevelTheWeapon call; it holds per day because the campaign tends the kit once a
    /// day.
    /// </summary>
    private const int LevelUpsPerDay = 3;

    /// <summary>What the kit work of the run did (for the report).</summary>
    public int itemsEquipped { get; private set; }

    public int levelUps { get; private set; }

    public int fuses { get; private set; }

    /// <summary>Opens the KING screen when there is something to do there, does it and closes the screen again.</summary>
    public void TendTheKit()
    {
        var inventory = SceneQuery.FindFirst<Inventory>(includeInactive: true);
        var equipment = inventory?.GetComponent<PlayerEquipment>();
        // Anything but the day screen with its button showing means no visit, so no tap lands on
        // another screen.
        if (inventory is null || equipment is null || Screen is not UIMainScreen { PlayerInfoButton: { } button } || !button.activeInHierarchy)
        {
            return;
        }

        hands.Tap(button);
        hands.Step(2);
        if (Screen is not UIPlayerInfo screen)
        {
            return;
        }

        WearBetterItems(screen, inventory, equipment);
        LevelTheWeapon(screen, equipment);
        FuseTriples(screen, inventory, equipment);
        // The screen is read again because the taps above may have changed it. The wait matters to
        // later steps: WalkTo gives up at once on any screen but the main one.
        if (Screen is UIPlayerInfo open && open.backButton is { } back)
        {
            hands.Tap(back);
            hands.RunUntil(() => Screen is UIMainScreen, 3f);
        }
    }

    /// <summary>
    /// An empty slot ranks as (-1, -1), so even an item of grade 0 and level 0 beats it.
    /// </summary>
    private static (int grade, int level) Worth(InventoryItem? item) => item is null ? (-1, -1) : (item.itemInfo.grade, item.itemInfo.level);

    /// <summary>
    /// Grade decides before level: (2, 1) beats (1, 9), and level counts only between equal grades.
    /// </summary>
    private static int Compare((int grade, int level) a, (int grade, int level) b) => a.grade != b.grade ? a.grade.CompareTo(b.grade) : a.level.CompareTo(b.level);

    private void WearBetterItems(UIPlayerInfo screen, Inventory inventory, PlayerEquipment equipment)
    {
        var catalogue = ItemManager.Instance;
        foreach (var slotUi in SceneQuery.FindAll<UIEquipmentSlot>())
        {
            if (slotUi.Slot is not { } slot || slotUi.GetComponent<UIRect>() is not { } slotRect)
            {
                continue;
            }

            // Searched anew for each slot, since an earlier drag may have changed the bag.
            var best = inventory.Items
                .Where(i => catalogue?.GetItemPrefab(i.prefabId) is { } def && equipment.GetPreferedSlot(def.ItemType) == slot)
                .OrderByDescending(i => i.itemInfo.grade).ThenByDescending(i => i.itemInfo.level)
                .FirstOrDefault();
            // A tie keeps the worn item; otherwise equal items would be swapped again on each
            // visit.
            if (best is null || Compare(Worth(best), Worth(equipment.GetItem(slot))) <= 0)
            {
                continue;
            }

            var cell = screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()).FirstOrDefault(c => c?.Item == best);
            if (cell?.GetComponent<UIRect>() is not { } cellRect)
            {
                continue;
            }

            hands.Drag(hands.CentreOf(cellRect), hands.CentreOf(slotRect));
            hands.Step(2);
            if (ReferenceEquals(equipment.GetItem(slot), best))
            {
                itemsEquipped++;
            }
        }
    }

    private void LevelTheWeapon(UIPlayerInfo screen, PlayerEquipment equipment)
    {
        var weapon = equipment.GetItem(EquipmentSlot.WeaponSlotId);
        var cell = screen.EquipmentCells.FirstOrDefault(c => c.Item == weapon);
        // With no weapon worn, the search above can match an empty cell (null equals null), so the
        // weapon needs its own check.
        if (weapon is null || cell is null || !CanPayLevelUp(weapon))
        {
            return;
        }

        hands.Tap(cell.sceneObject);
        hands.Step(2);
        var popup = UIController.Instance?.GetScreen<UIItemInfoPopup>();
        if (popup is null || !popup.sceneObject.activeSelf)
        {
            return;
        }

        // The price follows the weapon's level, so it is checked again before each tap.
        for (int i = 0; i < LevelUpsPerDay && popup.upgradeButton is { } upgrade && CanPayLevelUp(weapon); i++)
        {
            int before = weapon.itemInfo.level;
            hands.Tap(upgrade.sceneObject);
            hands.Step(60);
            // A tap that raised nothing ends the loop instead of being repeated.
            if (weapon.itemInfo.level <= before)
            {
                break;
            }

            levelUps++;
        }

        if (popup.backButton is { } back)
        {
            hands.Tap(back.sceneObject);
            hands.Step(2);
        }
    }

    /// <summary>What the popup shows a player before he taps: enough scrolls and crowns for the next level.</summary>
    private static bool CanPayLevelUp(InventoryItem item)
    {
        var inventory = SceneQuery.FindFirst<Inventory>(includeInactive: true);
        var scrolls = ItemManager.Instance?.GetItemPrefab(item.prefabId)?.ScrollsType;
        int level = item.itemInfo.level;
        // A missing inventory or scroll type means no, and a missing PlayerInfo counts as 0
        // crowns.
        return inventory is not null && scrolls is not null
            && inventory.GetItemCount(scrolls.PrefabId) >= ItemManager.GetScrollsForLevel(level)
            && (PlayerInfo.Instance?.Crowns.Value ?? 0) >= ItemManager.GetCrownsForLevel(level);
    }

    /// <summary>Three equal items (same kind and grade, the worn one included) go into the forge.</summary>
    private void FuseTriples(UIPlayerInfo screen, Inventory inventory, PlayerEquipment equipment)
    {
        var owned = inventory.Items.Concat(equipment.GetItems()).Where(i => i.itemInfo.grade < 4 && ItemManager.Instance?.GetItemPrefab(i.prefabId) is { ItemType: not null } def && def is not ConsumableItem).ToList();
        // Groups keep the order of the list, bag before worn: with two in the bag the worn one
        // completes the triple, with four the first three go and the worn one stays. One triple is
        // fused per call.
        var triple = owned.GroupBy(i => (i.prefabId, i.itemInfo.grade)).Where(g => g.Count() >= 3).Select(g => g.Take(3).ToList()).FirstOrDefault();
        if (triple is null || screen.blacksmithButton is not { } forge || screen.fuseButton is not { } fuse)
        {
            return;
        }

        hands.Tap(forge);
        hands.Step(2);
        if (screen.CurrentMode != UIPlayerInfo.Mode.Fuse)
        {
            return;
        }

        foreach (var item in triple)
        {
            if (screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()).FirstOrDefault(c => c?.Item == item) is { } pick)
            {
                hands.Tap(pick.sceneObject);
            }
        }

        // An item without a cell was not tapped, which leaves fewer than three picks and the fuse
        // button alone.
        if (screen.PickedItems.Count == 3)
        {
            hands.Step(2);
            hands.Tap(fuse);
            hands.Step(150);
            var left = inventory.Items.Concat(equipment.GetItems()).ToList();
            // Counts only when all three items are gone from both bag and equipment.
            if (!triple.Exists(left.Contains))
            {
                fuses++;
            }
        }
    }
}

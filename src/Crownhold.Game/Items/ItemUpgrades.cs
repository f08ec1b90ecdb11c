using Crownhold.Engine.Core;
using Crownhold.Game.Analytics;
using Crownhold.Game.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Items;

/// <summary>
/// The two ways an owned item gets better, as the item screens run them: levelling one record for
/// scrolls and crowns, and fusing three records into one of the next grade.
/// </summary>
public static class ItemUpgrades
{
    /// <summary>
    /// Raises the record's level by one for its price in scrolls and crowns, wherever the record is
    /// (inventory list or a slot). Every refusal leaves crowns, scrolls and the record as they were.
    /// </summary>
    public static LevelUpResult LevelUp(InventoryItem item, Inventory inventory, PlayerEquipment? equipment)
    {
        var definition = ItemManager.Instance?.GetItemPrefab(item.prefabId);
        if (definition is not IEquippable || definition.ScrollsType is null)
        {
            Log.Error($"Item {item.prefabId} cannot be levelled");
            return LevelUpResult.NotLevelable;
        }

        string scrollsId = definition.ScrollsType.PrefabId;
        int need = ItemManager.GetScrollsForLevel(item.itemInfo.level);
        if (inventory.GetItemCount(scrollsId) < need)
        {
            return LevelUpResult.NotEnoughScrolls;
        }

        int price = ItemManager.GetCrownsForLevel(item.itemInfo.level);
        var bar = SceneQuery.FindFirst<CrownBar>(includeInactive: true);
        var saved = PlayerInfo.Instance?.Crowns;
        int crowns = bar?.CurrentCount ?? saved?.Value ?? 0;
        if (crowns < price)
        {
            Log.Error("Trying to consume more crowns than available");
            return LevelUpResult.NotEnoughCrowns;
        }

        // The count sums every record of the scrolls while the payment takes from the first one only
        // (a save can hold the stack split over records): refuse before anything is paid.
        if (!inventory.CanConsumeItem(scrollsId, need))
        {
            Log.Error($"Scrolls {scrollsId} for the level-up are split over several records; nothing was paid");
            return LevelUpResult.NotEnoughScrolls;
        }

        if (bar is not null)
        {
            bar.SubtractCoins(price);
        }
        else if (saved is not null)
        {
            Log.Error($"No CrownBar in the scene; {price} crowns taken from the saved value directly.");
            saved.Value -= price;
        }

        inventory.ConsumeItem(scrollsId, need);
        item.itemInfo.level++;
        inventory.Save();
        AnalyticsManager.SendEvent("PlayerLeveledUpItem", "type", item.prefabId);

        if (equipment?.TryRemoveItem(item) is { } slot)
        {
            equipment.EquipItem(slot, item);
        }

        return LevelUpResult.LeveledUp;
    }

    /// <summary>
    /// Fuses the three placed records into one of the next grade. A slot that held one of them goes to
    /// the fused record; otherwise the fused record joins the inventory list. The placed list is
    /// emptied. Returns the fused record, or null (changing no record) when they cannot be fused.
    /// </summary>
    public static InventoryItem? Fuse(List<InventoryItem> placed, Inventory inventory, PlayerEquipment? equipment)
    {
        if (placed.Count < 3)
        {
            Log.Error("Fuse items called when items were not set");
            return null;
        }

        var fused = ItemUtils.MergeItems(placed, ItemUtils.MaxGrade);
        if (fused is null)
        {
            return null;
        }

        EquipmentSlot? slot = null;
        foreach (var record in placed)
        {
            if (equipment?.TryRemoveItem(record) is { } freed)
            {
                slot = freed;
            }

            inventory.Items.Remove(record);
        }

        placed.Clear();
        if (slot is not null)
        {
            equipment!.EquipItem(slot, fused);
        }
        else
        {
            inventory.AddItem(fused);
        }

        inventory.Save();
        if (TierName(fused.itemInfo.grade) is { } tier)
        {
            AnalyticsManager.SendEvent("PlayerTieredUpItem", "tier", tier, "type", fused.prefabId);
        }
        else
        {
            Log.Error("Could not find analytics id for tier: " + fused.itemInfo.grade);
        }

        return fused;
    }

    private static string? TierName(int grade) => grade switch
    {
        1 => "green",
        2 => "blue",
        3 => "violet",
        4 => "orange",
        _ => null,
    };
}

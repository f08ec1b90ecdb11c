using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The king's equipped items, one per slot, saved under "G_Equipment".</summary>
[ContentType]
public sealed partial class PlayerEquipment : Component
{
    public const string SaveKey = "G_Equipment";

    public List<EquipmentSlot> slots = [];
    public Template? defaultWeapon;
    public EquipmentSlot? weaponSlot;

    private readonly List<KeyValuePair<string, InventoryItem>> equippedItems = [];

    /// <summary>The first slot that takes items of that type.</summary>
    public EquipmentSlot? GetPreferedSlot(ItemType type)
    {
        foreach (var slot in slots)
        {
            if (slot.ItemType == type)
            {
                return slot;
            }
        }

        return null;
    }

    public InventoryItem? GetItem(string slotId)
    {
        foreach (var (id, item) in equippedItems)
        {
            if (id == slotId)
            {
                return item;
            }
        }

        return null;
    }

    public InventoryItem? GetItem(EquipmentSlot? slot) => slot is null ? null : GetItem(slot.SlotId);

    /// <summary>The equipped records in slot order of equipping.</summary>
    public List<InventoryItem> GetItems()
    {
        var list = new List<InventoryItem>(equippedItems.Count);
        foreach (var pair in equippedItems)
        {
            list.Add(pair.Value);
        }

        return list;
    }

    /// <summary>The first of from and its active descendants (depth first, parents before children)
    /// whose name is exactly withName.</summary>
    public static SceneObject? GetChildObject(SceneObject from, string withName)
    {
        if (from.name == withName)
        {
            return from;
        }

        foreach (var child in from.transform.Children)
        {
            if (!child.sceneObject.activeInHierarchy)
            {
                continue;
            }

            var found = GetChildObject(child.sceneObject, withName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}

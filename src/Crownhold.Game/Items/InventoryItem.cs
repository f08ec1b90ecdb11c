using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>
/// An owned item: which definition, at which grade and level, how many. Records are identified by
/// the object itself: two records with equal fields are two items. The field order is the saved order.
/// </summary>
[ContentType]
public sealed class InventoryItem
{
    public ItemInfo itemInfo = new();

    /// <summary>The record's index in the inventory list, rewritten on load.</summary>
    public int sortId;

    /// <summary>The id of the item's definition in the catalogue.</summary>
    public string prefabId = string.Empty;

    public InventoryItem()
    {
    }

    public InventoryItem(string prefabId, int grade, int level, int count = 0)
    {
        this.prefabId = prefabId;
        itemInfo = new ItemInfo { grade = grade, level = level, count = count };
    }

    public override string ToString() => $"{prefabId} g{itemInfo.grade} l{itemInfo.level} x{itemInfo.count}";
}

namespace Crownhold.Game.Items;

/// <summary>An owned item: which definition, at which grade and level. Identified by the record itself.</summary>
public sealed class InventoryItem
{
    public ItemInfo itemInfo = new();

    /// <summary>The record's index in the inventory list.</summary>
    public int sortId;

    /// <summary>The id of the item definition.</summary>
    public string prefabId = string.Empty;
}

/// <summary>Grade, level and count of an owned item.</summary>
public sealed class ItemInfo
{
    /// <summary>0 to 4.</summary>
    public int grade;

    public int level;

    /// <summary>How many; meaningful for countable items only.</summary>
    public int count;
}

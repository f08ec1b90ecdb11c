using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The items the king wears, by slot id. Only the look-up exists so far; every slot is empty.</summary>
[ContentType]
public sealed class PlayerEquipment : Component
{
    /// <summary>The record in that slot, or null.</summary>
    public InventoryItem? GetItem(string slotId)
    {
        _ = slotId;
        return null;
    }
}

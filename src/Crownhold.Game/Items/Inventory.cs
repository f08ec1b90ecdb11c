using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The king's owned items. Only the calls that grant a night's rewards exist so far; they keep nothing yet.</summary>
[ContentType]
public sealed class Inventory : Component
{
    public void AddConsumables(ConsumableItem item, int count)
    {
        _ = item;
        _ = count;
    }

    public void AddItem(InventoryItem item) => _ = item;

    public void Save()
    {
    }
}

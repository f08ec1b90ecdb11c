namespace Crownhold.Game.Items;

public sealed partial class PlayerEquipment
{
    /// <summary>Puts a record into a slot's place in the record list, replacing the slot's record, without
    /// spawning the item's object or applying it to the king. Used to set up a king in tests.</summary>
    internal void PutInSlot(string slotId, InventoryItem item)
    {
        for (int i = 0; i < equippedItems.Count; i++)
        {
            if (equippedItems[i].Key == slotId)
            {
                equippedItems[i] = new(slotId, item);
                return;
            }
        }

        equippedItems.Add(new(slotId, item));
    }
}

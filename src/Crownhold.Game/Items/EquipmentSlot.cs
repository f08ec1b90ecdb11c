using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>A named place on the king that holds one item of one type.</summary>
[ContentType]
public sealed class EquipmentSlot : Asset
{
    /// <summary>The id of the weapon slot, which several rules look up.</summary>
    public const string WeaponSlotId = "weapon";

    public ItemType? itemType;
    public string slotId = string.Empty;

    public ItemType? ItemType => itemType;

    public string SlotId => slotId;
}

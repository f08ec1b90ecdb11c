using Crownhold.Engine.Core;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>The widget of one of the king's equipment slots on the equipment tab.</summary>
[ContentType]
public sealed class UIEquipmentSlot : UIItemSlot
{
    public EquipmentSlot? slot;

    public EquipmentSlot? Slot => slot;
}

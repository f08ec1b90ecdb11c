using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Items;

/// <summary>
/// An item definition: the component on an item's template, with its id, texts, type, attachment
/// point and stats, and the code that applies it to the king when equipped.
/// </summary>
public abstract class Item : Component
{
    public string prefabId = string.Empty;
    public Sprite? icon;
    public ItemType? itemType;
    public string labelName = string.Empty;
    public string description = string.Empty;
    public PlayerEquipment.Bone attachmentBone;

    /// <summary>The consumable that levelling this item uses up: a template whose root is a consumable.</summary>
    public Template? scrollsType;

    /// <summary>Entry i describes the bonus that grade i + 1 unlocks.</summary>
    public List<string> gradeStatDescriptions = [];

    public string PrefabId => prefabId;

    public Sprite? Icon => icon;

    public ItemType? ItemType => itemType;

    public string LabelName => labelName;

    public string Description => description;

    public PlayerEquipment.Bone AttachmentBone => attachmentBone;

    public ConsumableItem? ScrollsType => scrollsType?.root.GetComponent<ConsumableItem>();

    public List<string> GradeStatDescriptions => gradeStatDescriptions;

    /// <summary>The item's headline number at that level and grade.</summary>
    public abstract int Stat(int level, int grade);

    /// <summary>Applies the item to the king; called on the item's spawned object.</summary>
    public abstract void OnEquip(SceneObject king, InventoryItem item);

    /// <summary>Takes the item's effect off the king; called on the spawned object before it is destroyed.</summary>
    public abstract void OnUnequip(SceneObject king);
}

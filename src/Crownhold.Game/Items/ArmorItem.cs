using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>An armour definition: extra maximum health for the king.</summary>
[ContentType]
public sealed class ArmorItem : Item, IEquippable
{
    /// <summary>Extra maximum health at level 0 and grade 0.</summary>
    public float hpAmount;

    public float ComputeHealthAmount(int level, int grade) => ItemMath.ArmorHealth(hpAmount, level, grade);

    public override int Stat(int level, int grade) => (int)ComputeHealthAmount(level, grade);

    public override void OnEquip(SceneObject king, InventoryItem item) =>
        KingHands.AddHealthMod(king, this, ComputeHealthAmount(item.itemInfo.level, item.itemInfo.grade));

    public override void OnUnequip(SceneObject king) => KingHands.RemoveHealthMod(king, this);
}

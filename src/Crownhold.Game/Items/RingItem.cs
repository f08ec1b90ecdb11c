using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>A ring definition: extra damage as a fraction of the weapon's damage.</summary>
[ContentType]
public sealed class RingItem : Item, IEquippable
{
    /// <summary>Extra damage fraction at level 0 and grade 0 (0.1 is +10 %).</summary>
    public float damageAmount;

    public float ComputeDamageAmount(int level, int grade) => ItemMath.RingDamage(damageAmount, level, grade);

    public override int Stat(int level, int grade) => ItemMath.RingStat(damageAmount, level, grade);

    public override void OnEquip(SceneObject king, InventoryItem item) =>
        KingHands.AddDamageMod(king, this, ComputeDamageAmount(item.itemInfo.level, item.itemInfo.grade));

    public override void OnUnequip(SceneObject king) => KingHands.RemoveDamageMod(king, this);
}

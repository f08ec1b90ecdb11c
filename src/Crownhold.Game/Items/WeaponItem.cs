using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Items;

/// <summary>A weapon definition; its template also carries the ranged weapon it puts in the king's hands.</summary>
[ContentType]
public sealed class WeaponItem : Item, IEquippable
{
    /// <summary>Damage per shot at level 0 and grade 0.</summary>
    public float baseDamage;

    /// <summary>The king's animations while this weapon is held.</summary>
    public AnimatorController? animatorController;

    public float BaseDamage => baseDamage;

    public AnimatorController? AnimatorController => animatorController;

    public override int Stat(int level, int grade) =>
        ItemMath.WeaponStat(baseDamage, GetComponent<IReloadingWeapon>()?.ShotsToReload ?? 0, level, grade);

    /// <summary>Puts this object's bow in the king's hands at the record's level and grade.</summary>
    public override void OnEquip(SceneObject king, InventoryItem item)
    {
        var weapon = GetComponent<RangedWeapon>();
        if (weapon is null)
        {
            Log.Error($"Weapon item {PrefabId} has no ranged weapon on its object");
            return;
        }

        weapon.Damage = ItemMath.WeaponDamage(baseDamage, item.itemInfo.level, item.itemInfo.grade);
        weapon.CustomDamage = true;
        KingHands.HoldWeapon(king, weapon);
        weapon.ShowDamageLabels = true;
        SetKingAnimations(king);
    }

    public override void OnUnequip(SceneObject king) => KingHands.DropWeapon(king);

    /// <summary>The king's animation state machine, if he has one, takes this weapon's controller.</summary>
    internal void SetKingAnimations(SceneObject king)
    {
        // A weapon authored without its own animations leaves the king's current ones playing.
        if (animatorController is not null && king.GetComponentInChildren<Animator>(includeInactive: true) is { } animator)
        {
            animator.controller = animatorController;
        }
    }
}

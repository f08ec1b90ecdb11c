using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>A weapon definition; its template also carries the ranged weapon it puts in the king's hands.</summary>
[ContentType]
public sealed class WeaponItem : Item, IEquippable
{
    /// <summary>Damage per shot at level 0 and grade 0.</summary>
    public float baseDamage;

    /// <summary>The king's animations while this weapon is held.</summary>
    public Asset? animatorController;

    public float BaseDamage => baseDamage;

    public Asset? AnimatorController => animatorController;

    public override int Stat(int level, int grade) =>
        ItemMath.WeaponStat(baseDamage, GetComponent<IReloadingWeapon>()?.ShotsToReload ?? 0, level, grade);
}

using Crownhold.Engine.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Units;

namespace Crownhold.Game.Items;

/// <summary>What an equipped item changes on the king: the weapon in hand, his damage and health bonuses.</summary>
internal static class KingHands
{
    /// <summary>The weapon becomes the king's, and his damage bonuses are written into it.</summary>
    public static void HoldWeapon(SceneObject king, RangedWeapon weapon)
    {
        var shooting = Shooting(king);
        if (shooting is null)
        {
            return;
        }

        shooting.Weapon = weapon;
        shooting.UpdateWeaponDamage();
        SetAimAngleOffset(king, weapon.AimAngleOffset);
    }

    public static void DropWeapon(SceneObject king)
    {
        if (Shooting(king) is { } shooting)
        {
            shooting.Weapon = null;
        }
    }

    /// <summary>The angle the king turns his aim by while holding the weapon.</summary>
    public static void SetAimAngleOffset(SceneObject king, float offset)
    {
        if (king.GetComponent<UnitAnimation>() is { } animation)
        {
            animation.AimAngleOffset = offset;
        }
    }

    public static void AddDamageMod(SceneObject king, object owner, float fraction) => Shooting(king)?.AddMod(owner, fraction);

    public static void RemoveDamageMod(SceneObject king, object owner) => Shooting(king)?.RemoveMod(owner);

    public static void AddHealthMod(SceneObject king, object owner, float amount) => Health(king)?.AddMod(owner, amount);

    public static void RemoveHealthMod(SceneObject king, object owner) => Health(king)?.RemoveMod(owner);

    private static PlayerShooting? Shooting(SceneObject king)
    {
        var shooting = king.GetComponent<PlayerShooting>();
        if (shooting is null)
        {
            Log.Error($"'{king.name}' has no PlayerShooting; the item cannot change his weapon or damage");
        }

        return shooting;
    }

    private static PlayerHealth? Health(SceneObject king)
    {
        var health = king.GetComponent<PlayerHealth>();
        if (health is null)
        {
            Log.Error($"'{king.name}' has no PlayerHealth; the armour cannot change his health");
        }

        return health;
    }
}

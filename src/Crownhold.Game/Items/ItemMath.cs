namespace Crownhold.Game.Items;

/// <summary>The item stat formulas, in 32-bit floats in the order the rules give them.</summary>
public static class ItemMath
{
    private const float Tenth = 0.1f;
    private const float Half = 0.5f;

    /// <summary>(baseDamage × (1 + 0.1 × L)) × (1 + 0.5 × G), unrounded.</summary>
    public static float WeaponDamageRaw(float baseDamage, int level, int grade)
    {
        float levelFactor = 1f + (Tenth * level);
        float gradeFactor = 1f + (Half * grade);
        float withLevel = baseDamage * levelFactor;
        return withLevel * gradeFactor;
    }

    /// <summary>The per-shot damage: the raw damage rounded up.</summary>
    public static float WeaponDamage(float baseDamage, int level, int grade) =>
        MathF.Ceiling(WeaponDamageRaw(baseDamage, level, grade));

    /// <summary>The shown stat: the raw damage times the shots per reload (if any), rounded up.</summary>
    public static int WeaponStat(float baseDamage, int shotsToReload, int level, int grade)
    {
        float k = shotsToReload != 0 ? shotsToReload : 1;
        return (int)MathF.Ceiling(WeaponDamageRaw(baseDamage, level, grade) * k);
    }

    /// <summary>b = (1 + 0.5 × G) × hp; b + b × L / 10 rounded up.</summary>
    public static float ArmorHealth(float hpAmount, int level, int grade)
    {
        float b = (1f + (Half * grade)) * hpAmount;
        float bonus = b * level;
        bonus /= 10f;
        return MathF.Ceiling(b + bonus);
    }

    /// <summary>x = (1 + 0.5 × G) × amount; x + x × L / 10, not rounded.</summary>
    public static float RingDamage(float damageAmount, int level, int grade)
    {
        float x = (1f + (Half * grade)) * damageAmount;
        float bonus = x * level;
        bonus /= 10f;
        return x + bonus;
    }

    /// <summary>The ring's shown stat: the fraction as a percentage, rounded up.</summary>
    public static int RingStat(float damageAmount, int level, int grade)
    {
        float percent = RingDamage(damageAmount, level, grade) * 100f;
        return (int)MathF.Ceiling(percent);
    }
}

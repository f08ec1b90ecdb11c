using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>How a victim dies if a blow kills it.</summary>
public enum DeathEffect
{
    /// <summary>The body goes limp (ragdoll).</summary>
    None = 0,
    Burn = 1,
    IceBreak = 2,
    ElectrifiedSkeleton = 3,
}

/// <summary>One blow: who dealt it, how hard, its push, where it landed and how it kills.</summary>
public struct DamageInfo
{
    /// <summary>The shooter of an arrow or the tower; empty for melee and area blows.</summary>
    public SceneObject? owner;
    public float damage;
    public Vector3 force;

    /// <summary>A surviving victim is shoved by <see cref="force"/>.</summary>
    public bool impact;
    public Vector3 point;
    public DeathEffect deathEffect;
}

/// <summary>A health's maximum and current value, as reported on every change.</summary>
public struct HealthInfo
{
    public float maxHealth;
    public float currentHealth;

    public HealthInfo(float maxHealth, float currentHealth)
    {
        this.maxHealth = maxHealth;
        this.currentHealth = currentHealth;
    }
}

/// <summary>Anything that can be hurt: units, the king and buildings.</summary>
public interface IDamagable
{
    /// <summary>Every accepted hit, dying or not.</summary>
    event Action<DamageInfo>? OnDamage;

    /// <summary>Whenever the current health changes.</summary>
    event Action<HealthInfo>? OnHealthUpdated;

    /// <summary>Once, with the killing blow.</summary>
    event Action<DamageInfo>? OnDeath;

    float MaxHealth { get; }

    float CurrentHealth { get; }

    bool IsAlive { get; }

    void TakeDamage(DamageInfo damage, Vector3 direction, bool isGetColorImpact);
}

using System.Numerics;

namespace Crownhold.Game.Units;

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

using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>What delivers a unit's blow. The kinds of weapons decide how the blow lands.</summary>
public abstract class Weapon : Component
{
    public event Action? OnStartAttack;

    public event Action? OnAttack;

    /// <summary>Arrows of this weapon show damage numbers.</summary>
    public bool ShowDamageLabels { get; set; }

    /// <summary>The wind-up begins and lasts the given seconds.</summary>
    public virtual void StartAttack(float delay) => OnStartAttack?.Invoke();

    /// <summary>The attack is called off.</summary>
    public virtual void StopAttack()
    {
    }

    /// <summary>Delivers the blow at the target captured when the swing began (may be none).</summary>
    public virtual void Attack(ITargetable? target) => RaiseOnAttack();

    protected void RaiseOnAttack() => OnAttack?.Invoke();
}

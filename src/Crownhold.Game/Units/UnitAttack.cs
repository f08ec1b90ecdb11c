using System.Collections;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>An attack cycle others can listen to: the unit's swings and the king's draws.</summary>
public interface IUnitAttack
{
    /// <summary>A swing or draw begins.</summary>
    event Action? OnStartAttack;

    /// <summary>The blow lands or the shot is released.</summary>
    event Action? OnAttack;
}

/// <summary>
/// A unit's attack rhythm: while told to attack it starts a swing every <see cref="fireRate"/>
/// seconds; each swing winds up for <see cref="attackDelay"/> seconds and ends with the blow,
/// delivered by the first weapon in the unit's children.
/// </summary>
[ContentType]
public sealed class UnitAttack : Component, IUnitComponent, IUnitAttack
{
    /// <summary>Seconds from the start of one swing to the earliest start of the next.</summary>
    public float fireRate = 1f;

    /// <summary>Wind-up seconds from the start of a swing to its blow.</summary>
    public float attackDelay = 0.3f;

    private UnitTargetDetection? targetDetection;
    private UnitMovement? unitMovement;
    private Weapon? weapon;
    private IUnitAnimator? animator;
    private RoutineHandle? swing;
    private bool isAttacking;
    private float nextAttack;

    public event Action? OnStartAttack;

    public event Action? OnAttack;

    public float FireRate => fireRate;

    public UnitTargetDetection? TargetDetection => targetDetection;

    /// <summary>The unit wants to attack.</summary>
    public bool IsAttacking => isAttacking;

    /// <summary>A swing is still running: game time is before the next allowed swing.</summary>
    public bool IsAttackPlaying => Time.time < nextAttack;

    public float NextAttack => nextAttack;

    public bool OnlyActiveWhenAlive => true;

    public void Attack() => isAttacking = true;

    /// <summary>Stops swinging; a swing already started still lands.</summary>
    public void StopAttack()
    {
        isAttacking = false;
        if (swing is not null)
        {
            weapon?.StopAttack();
        }
    }

    protected override void Start()
    {
        targetDetection = GetComponent<UnitTargetDetection>();
        unitMovement = GetComponent<UnitMovement>();
        weapon = GetComponentInChildren<Weapon>(includeInactive: true);
        animator = GetComponent<IUnitAnimator>();
    }

    protected override void Update()
    {
        if (!isAttacking || Time.time < nextAttack || (unitMovement?.MovementSlow ?? 0f) >= 0.9f)
        {
            return;
        }

        animator?.Attack();
        swing = StartRoutine(AttackSequence());
        nextAttack = Time.time + fireRate;
    }

    private IEnumerator AttackSequence()
    {
        var target = targetDetection?.Target;
        weapon?.StartAttack(attackDelay);
        OnStartAttack?.Invoke();
        yield return Wait.Seconds(attackDelay);
        OnAttack?.Invoke();
        weapon?.Attack(target);
    }
}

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
    public virtual void Attack(ITargetable? target) => OnAttack?.Invoke();
}

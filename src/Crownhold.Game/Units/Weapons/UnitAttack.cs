using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Units;

/// <summary>
/// A unit's attack rhythm: while told to attack it starts a swing every <see cref="fireRate"/>
/// seconds; each swing winds up for <see cref="attackDelay"/> seconds and ends with the blow,
/// delivered by the first weapon in the unit's children.
/// </summary>
[ContentType]
public sealed class UnitAttack : Component, IUnitComponent, IUnitAttack
{
    /// <summary>A nearly frozen unit does not start a swing.</summary>
    public const float FrozenSlow = 0.9f;

    /// <summary>Seconds from the start of one swing to the earliest start of the next.</summary>
    public float fireRate = 1f;

    /// <summary>Wind-up seconds from the start of a swing to its blow.</summary>
    public float attackDelay = 0.3f;

    /// <summary>A ground marker shown during the wind-up of an area weapon.</summary>
    public SceneObject? attackZone;

    private UnitTargetDetection? targetDetection;
    private UnitMovement? unitMovement;
    private Weapon? weapon;
    private IUnitAnimator? animator;
    private bool hasSwung;
    private bool isAttacking;
    private float nextAttack;

    // The swing in its wind-up: driven from Update rather than a routine, so a swing allocates nothing.
    private bool windingUp;
    private double blowAt;
    private int swingFrame;
    private ITargetable? swingTarget;
    private SceneObject? swingZone;

    public event Action? OnStartAttack;

    public event Action? OnAttack;

    public float FireRate => fireRate;

    public UnitTargetDetection? TargetDetection => targetDetection;

    public Weapon? Weapon => weapon;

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
        if (hasSwung)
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
        // A swing that has started lands on its beat, even if the attack was stopped meanwhile.
        if (windingUp && Time.frameCount > swingFrame && Time.timeAsDouble + 1e-7 >= blowAt)
        {
            Blow();
        }

        if (!isAttacking || Time.time < nextAttack || (unitMovement?.MovementSlow ?? 0f) >= FrozenSlow)
        {
            return;
        }

        animator?.Attack();
        BeginSwing();
        nextAttack = Time.time + fireRate;
    }

    /// <summary>A unit switched off (dead) drops the swing it was winding up.</summary>
    protected override void OnDisable() => windingUp = false;

    private void BeginSwing()
    {
        hasSwung = true;
        var zone = attackZone;
        if (zone is not null && weapon is AreaDamageWeapon area)
        {
            zone.SetActive(true);
            zone.transform.position = area.AttackPoint;
            zone.transform.localScale = System.Numerics.Vector3.Zero;
            zone.transform.TweenScale(2f * area.Area, attackDelay).SetEase(Ease.OutCirc);
        }

        swingTarget = targetDetection?.Target;
        swingZone = zone;
        weapon?.StartAttack(attackDelay);
        OnStartAttack?.Invoke();
        windingUp = true;
        swingFrame = Time.frameCount;
        blowAt = Time.timeAsDouble + attackDelay;
    }

    private void Blow()
    {
        windingUp = false;
        var target = swingTarget;
        var zone = swingZone;
        swingTarget = null;
        swingZone = null;
        OnAttack?.Invoke();
        weapon?.Attack(target);
        if (zone is not null)
        {
            zone.SetActive(false);
        }
    }
}

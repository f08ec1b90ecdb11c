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

    // Swings in their wind-up, oldest first: driven from Update rather than routines, so a swing
    // allocates nothing. A fire rate shorter than the wind-up keeps several under way at once.
    private readonly List<Swing> swings = new(2);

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
        while (swings.Count > 0 && Time.frameCount > swings[0].frame && Time.timeAsDouble + 1e-7 >= swings[0].blowAt)
        {
            var due = swings[0];
            swings.RemoveAt(0);
            Blow(due);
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
    protected override void OnDisable() => swings.Clear();

    private void BeginSwing()
    {
        hasSwung = true;
        var zone = attackZone;
        if (zone is not null && weapon is AreaDamageWeapon area)
        {
            zone.SetActive(true);
            zone.transform.position = area.AttackPoint;
            zone.transform.localScale = System.Numerics.Vector3.Zero;
            zone.transform.TweenScale(2f * area.Area, attackDelay).SetEase(Ease.OutCirc).SetRecyclable();
        }

        var swing = new Swing(Time.timeAsDouble + attackDelay, Time.frameCount, targetDetection?.Target, zone);
        weapon?.StartAttack(attackDelay);
        OnStartAttack?.Invoke();
        swings.Add(swing);
    }

    private void Blow(in Swing swing)
    {
        OnAttack?.Invoke();
        weapon?.Attack(swing.target);
        if (swing.zone is not null && !ZoneStillWindingUp(swing.zone))
        {
            swing.zone.SetActive(false);
        }
    }

    private bool ZoneStillWindingUp(SceneObject zone)
    {
        foreach (var pending in swings)
        {
            if (pending.zone == zone)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A swing under way: when its blow lands, the frame it began in, its captured target and marker.</summary>
    private readonly record struct Swing(double blowAt, int frame, ITargetable? target, SceneObject? zone);
}

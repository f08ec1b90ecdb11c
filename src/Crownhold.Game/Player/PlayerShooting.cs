using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Units;

namespace Crownhold.Game.Player;

/// <summary>
/// The king's attack: while he is alive, has a target and his weapon is not reloading, he draws,
/// releases and recovers, over and over. Also sums the damage bonuses of his rings into the weapon.
/// </summary>
[ContentType]
public sealed class PlayerShooting : Component, IUnitComponent, IUnitAttack
{
    /// <summary>Finds the closest enemy to shoot at.</summary>
    public UnitTargetDetection? targetDetection;

    /// <summary>
    /// The bow in the king's hands when nothing else has put a weapon there by his first frame.
    /// </summary>
    public RangedWeapon? defaultWeapon;

    private readonly Dictionary<object, float> mods = [];
    private IDamagable? health;
    private UnitAnimation? unitAnimation;
    private readonly Action release;
    private readonly Action endCycle;

    // The running cycle's next step. A delayed call rather than a routine of this component: switching
    // the component off must not cut a cycle short, and a cut-short routine would leave its handle set.
    // The draw's and the release's delayed calls are recycled once they end, so only a handle is kept.
    private TweenHandle shootRoutine;
    private RangedWeapon? drawingWeapon;

    public PlayerShooting()
    {
        release = Release;
        endCycle = EndCycle;
    }

    public event Action? OnStartAttack;

    public event Action? OnAttack;

    /// <summary>The weapon in the king's hands; empty only while the equipment swaps weapons.</summary>
    public RangedWeapon? Weapon { get; set; }

    /// <summary>The king carries no combat unit, so nothing switches this off at death; it checks his health itself.</summary>
    public bool OnlyActiveWhenAlive => true;

    /// <summary>A draw or release is under way.</summary>
    public bool IsAttacking => shootRoutine.isActive;

    /// <summary>The sum of the damage bonuses now written into the weapon.</summary>
    public float TotalDamageMod
    {
        get
        {
            float sum = 0f;
            foreach (var value in mods.Values)
            {
                sum += value;
            }

            return sum;
        }
    }

    /// <summary>Sets the owner's damage bonus (a fraction of extra damage), replacing an earlier one.</summary>
    public void AddMod(object owner, float addAmount)
    {
        mods[owner] = addAmount;
        Log.Debug("Add damage mod: " + addAmount.ToString(CultureInfo.InvariantCulture));
        UpdateWeaponDamage();
    }

    public void RemoveMod(object owner)
    {
        mods.Remove(owner);
        Log.Debug("Remove damage mod");
        UpdateWeaponDamage();
    }

    /// <summary>Writes the sum of the bonuses into the weapon in hand.</summary>
    public void UpdateWeaponDamage()
    {
        if (Weapon is null)
        {
            // The equipment writes the bonuses again once the new weapon is in hand.
            Log.Warning($"PlayerShooting on '{name}' has no weapon to take the damage bonuses.");
            return;
        }

        Weapon.DamageMod = TotalDamageMod;
    }

    public void StopAttack()
    {
        if (shootRoutine != default)
        {
            shootRoutine.Kill();
            shootRoutine = default;
            drawingWeapon = null;
        }
    }

    protected override void Start()
    {
        Weapon ??= defaultWeapon;
        unitAnimation = GetComponent<UnitAnimation>();
        health = GetComponent<IDamagable>();
        if (health is not null)
        {
            health.OnDeath += OnDeath;
        }
    }

    protected override void OnDestroy()
    {
        StopAttack();
        if (health is not null)
        {
            health.OnDeath -= OnDeath;
        }
    }

    protected override void Update()
    {
        if (health is { IsAlive: false } || targetDetection?.Target is null || shootRoutine.isActive)
        {
            return;
        }

        if (Weapon is not { } weapon || weapon.IsReloading)
        {
            return;
        }

        Draw(weapon);
    }

    private void Draw(RangedWeapon weapon)
    {
        drawingWeapon = weapon;
        shootRoutine = Tween.DelayedCall(weapon.drawTime, release).SetLink(this).SetRecyclable().handle;
        unitAnimation?.PlayerAttack();
        OnStartAttack?.Invoke();
        weapon.StartAttack(weapon.drawTime);
    }

    private void Release()
    {
        // The weapon may have been swapped during the draw; the one in hand now releases.
        var inHand = Weapon ?? drawingWeapon;
        drawingWeapon = null;
        if (inHand is null || inHand.IsDestroyed)
        {
            shootRoutine = default;
            return;
        }

        shootRoutine = Tween.DelayedCall(inHand.releaseTime, endCycle).SetLink(this).SetRecyclable().handle;
        inHand.Attack(targetDetection?.Target);
        OnAttack?.Invoke();
        unitAnimation?.PlayerReleaseAttack();
    }

    private void EndCycle() => shootRoutine = default;

    private void OnDeath(DamageInfo damage) => StopAttack();
}

using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Player;

namespace Crownhold.Game.Units;

/// <summary>
/// A bow: fires an arrow at the target, or the charged ability when it is ready; counts its shots
/// and reloads after <see cref="shotsToReload"/> of them.
/// </summary>
[ContentType]
public sealed class RangedWeapon : Weapon, IStageDependent, IReloadingWeapon
{
    /// <summary>Where arrows are spawned.</summary>
    public Transform? shootingPoint;
    public Template? arrow;
    public WeaponAbility? ability;
    public bool log;

    /// <summary>Handed to the arrow as its range.</summary>
    public float attackRadius = 15f;

    /// <summary>The part that bends while drawing; the weapon's parent when <see cref="shouldScale"/> is set.</summary>
    public Transform? pivot;
    public bool shouldScale = true;

    /// <summary>Copied into the king's aim when the weapon is equipped.</summary>
    public float aimAngleOffset;
    public float drawTime = 0.5f;
    public float releaseTime = 0.5f;
    public float reloadTime;

    /// <summary>Shots before a reload; 0 or less never reloads.</summary>
    public int shotsToReload;
    public float targetMargin = 3f;

    private Transform? bendPivot;
    private bool isCanShoot = true;
    private PlayerMovement? owner;
    private Sequence? attackSequence;
    private int shotCounter;
    private float reloadTimer;

    // The pivot's height scale at rest, taken at the first draw (gear may be re-parented before then).
    private float restScaleY = float.NaN;

    /// <summary>A reload starts; the argument is its length in seconds.</summary>
    public event Action<float>? OnReloadStart;

    public WeaponAbility? Ability => ability;

    public float AimAngleOffset => aimAngleOffset;

    public float DrawTime
    {
        get => drawTime;
        set => drawTime = value;
    }

    public float ReleaseTime
    {
        get => releaseTime;
        set => releaseTime = value;
    }

    public int ShotsToReload
    {
        get => shotsToReload;
        set => shotsToReload = value;
    }

    public bool IsReloading => reloadTimer > 0f;

    public float ReloadTimer => reloadTimer;

    public int ShotCounter => shotCounter;

    public bool IsCanShoot => isCanShoot;

    public PlayerMovement? Owner => owner;

    public float Damage { get; set; }

    public float DamageMod { get; set; }

    /// <summary>Fired arrows take <see cref="Damage"/> with <see cref="DamageMod"/> instead of their own.</summary>
    public bool CustomDamage { get; set; }

    /// <summary>The damage of a full round of shots; a weapon that never reloads counts one shot.</summary>
    /// <summary>What bends as the bow draws: its holder once started, else the authored pivot.</summary>
    private Transform? BendPivot => bendPivot ?? pivot;

    public float FinalDamage => (Damage + (Damage * DamageMod)) * (shotsToReload > 0 ? shotsToReload : 1);

    public void LogDebug(string value)
    {
        if (log)
        {
            Log.Debug(value);
        }
    }

    public void OnStageChanged(StageInfo stageInfo) => isCanShoot = stageInfo.HasTag<StageTagBattle>();

    /// <summary>The horizontal unit direction to the target's pivot, or zero without a target.</summary>
    public Vector3 GetDirectionToTarget(ITargetable? target)
    {
        if (target is null)
        {
            return Vector3.Zero;
        }

        var flat = (target.WorldPivot - transform.position) with { Y = 0f };
        return flat.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    public override void StartAttack(float delay)
    {
        base.StartAttack(delay);
        if (shouldScale && BendPivot is { } bend)
        {
            bend.TweenScaleY(1.9f * RestScaleY(bend), delay).SetEase(Ease.OutSine);
        }
    }

    public override void StopAttack() => attackSequence?.Kill(complete: true);

    public override void Attack(ITargetable? target)
    {
        RaiseOnAttack();
        if (target is null || (shotsToReload > 0 && reloadTimer > 0f))
        {
            return;
        }

        var from = shootingPoint ?? transform;
        if (ability is not null && ability.IsCanCastAbility())
        {
            ability.CastAbility(new CastInfo(target, owner?.sceneObject, from));
            return;
        }

        attackSequence = Tween.Sequence();
        var dir = GetDirectionToTarget(target);
        if (!isCanShoot)
        {
            return;
        }

        shotCounter++;
        if (shotCounter >= shotsToReload && shotsToReload > 0)
        {
            reloadTimer = reloadTime;
            OnReloadStart?.Invoke(reloadTime);
        }

        if (arrow is not null)
        {
            var origin = from.position;
            var rotation = dir == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(dir);
            var spawned = Arrow.Launch(arrow, origin, rotation, (GetComponentInParent<IMovementComponent>() as Component)?.sceneObject, target, attackRadius);
            if (spawned is not null)
            {
                if (CustomDamage)
                {
                    spawned.SetDamage(Damage + (Damage * DamageMod));
                }

                spawned.ShowDamageLabel = ShowDamageLabels;
            }
        }

        if (shouldScale && BendPivot is { } bend)
        {
            attackSequence.Append(bend.TweenScaleY(RestScaleY(bend), 0.2f).SetEase(Ease.OutElastic, 1.2f, 0.05f));
        }
    }

    /// <summary>The bend is relative to the pivot's own scale, so a bow on a scaled body keeps its size.</summary>
    private float RestScaleY(Transform bending)
    {
        if (float.IsNaN(restScaleY))
        {
            restScaleY = bending.localScale.Y;
        }

        return restScaleY;
    }

    protected override void Start()
    {
        owner = GetComponentInParent<PlayerMovement>();
        if (shouldScale)
        {
            bendPivot = transform.parent;
        }
    }

    protected override void Update()
    {
        if (shotsToReload <= 0 || shotCounter < shotsToReload)
        {
            return;
        }

        reloadTimer -= Time.deltaTime;
        if (reloadTimer < 0f)
        {
            shotCounter = 0;
        }
    }
}

/*
 * Decides at night whom an allied soldier fights and where it stands. Update forces the nearest
 * living enemy from the list given to Setup as the target, or walks the soldier to RestPoint when
 * that list is empty and it has no living target. Every fifteenth frame CheckForBattleStance sets
 * the animator's stance and turns the soldier to the closest collider around it. Apart from that
 * loop, Health_OnDamage passes an attacker on to nearby soldiers through Alert. Both overlap
 * searches write into the one buffer overlapResult.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;

namespace Crownhold.Game.Units;

/// <summary>
/// An allied soldier: stands at its rest point, takes the army flag's nearest enemy, alerts the
/// soldiers around it when hit and takes a battle stance when enemies are close.
/// </summary>
[ContentType]
public sealed class UnitPlayer : Unit
{
    /// <summary>
    /// Also limits how many colliders Health_OnDamage can alert in one go, since it uses the same
    /// array.
    /// </summary>
    public const int BattleStanceBufferSize = 10;
    public const int FlyingLayer = 11;

    /// <summary>The soldier's movement, used when it is sent home.</summary>
    public UnitMovement? unitMovement;

    /// <summary>Played when the soldier comes from an upgrade.</summary>
    public ParticleEffect? upgradeEffect;

    /// <summary>Who is alerted when this soldier is hit.</summary>
    public float alertRadius;
    public LayerMask alertMask;

    public float battleStanceRadius;

    /// <summary>May take targets on the flying layer.</summary>
    public bool canAttackFlyingUnits;

    /// <summary>
    /// Reused to avoid an allocation per search. Entries past the returned count are left over from
    /// earlier searches and must not be read.
    /// </summary>
    private readonly Collider[] overlapResult = new Collider[BattleStanceBufferSize];
    private UnitAnimatorPlayer? animatorPlayer;
    private Barracks? building;
    /// <summary>
    /// The caller's own list, not a copy, so enemies added to or removed from it show up here in
    /// the next Update. Null counts as empty.
    /// </summary>
    private List<Unit>? enemies;
    private Transform? flagTrasform;
    private int frameCounter;

    /// <summary>Where the soldier stands when idle.</summary>
    public Vector3 RestPoint { get; set; }

    /// <summary>Never set: always false.</summary>
    public bool IsAttack => false;

    /// <summary>The barracks that raised the soldier.</summary>
    public Barracks? Building => building;

    /// <summary>The authored scale of the soldier's model (its first child), which pops back to it.</summary>
    public Vector3 ModelScale { get; private set; } = Vector3.One;

    public Transform? FlagTransform => flagTrasform;

    public void Setup(Transform? flagTransform, List<Unit>? nearEnemies)
    {
        flagTrasform = flagTransform;
        enemies = nearEnemies;
    }

    public void SetBuilding(Barracks? value) => building = value;

    public void ShowUpgradeEffect() => upgradeEffect?.Play();

    /// <summary>
    /// Only records the point in the movement component; the soldier does not start walking because
    /// of it.
    /// </summary>
    public void Home(Vector3 home)
    {
        (unitMovement ?? movement)?.GoHome(home);
    }

    public bool CanAttack(ITargetable target) => canAttackFlyingUnits || target.Transform.sceneObject.layer != FlyingLayer;

    /// <summary>
    /// A soldier that already has a target keeps it; an alert only fills an empty slot, and only
    /// with something this soldier may attack.
    /// </summary>
    public void Alert(ITargetable target)
    {
        if (targetDetection is { Target: null } detection && CanAttack(target))
        {
            detection.SetForcedTarget(target);
        }
    }

    public void Health_OnDamage(DamageInfo obj)
    {
        // A soldier with a target raises no alarm, nor does damage without an owner or from an
        // owner that cannot be targeted.
        if (targetDetection?.Target is not null || obj.owner is null || obj.owner.GetComponent<ITargetable>() is not { } attacker)
        {
            return;
        }

        // The hit soldier gets no alert of its own; it reacts here only if the search also returns
        // its own collider.
        int count = Physics.OverlapSphere(transform.position, alertRadius, overlapResult, alertMask);
        for (int i = 0; i < count; i++)
        {
            overlapResult[i]?.GetComponent<UnitPlayer>()?.Alert(attacker);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (health is not null)
        {
            health.OnDamage += Health_OnDamage;
        }

        animatorPlayer = GetComponentInChildren<UnitAnimatorPlayer>(includeInactive: true);
        if (transform.childCount > 0)
        {
            // Taken in Awake, before hits can make UnitHealth bounce this same first child.
            // Without a child the scale stays at one.
            ModelScale = transform.GetChild(0).localScale;
        }
    }

    protected override void Update()
    {
        frameCounter++;
        base.Update();
        // By day, without a level or when dead, the soldier's own logic stops here, after the base
        // update has run.
        if (health is not { IsAlive: true } || Level.Instance is not { IsNight: true })
        {
            return;
        }

        if (frameCounter % 15 == 0)
        {
            CheckForBattleStance();
        }

        if (enemies is null || enemies.Count == 0)
        {
            // A target that is still alive keeps the soldier from being sent back to its rest
            // point, even with no enemies near the flag.
            if (targetDetection?.Target is not { IsAlive: true })
            {
                movement?.MoveTo(RestPoint);
            }

            return;
        }

        Unit? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var enemy in enemies)
        {
            // The shared list may still hold dead or destroyed units, so they are skipped before
            // their distance is measured.
            if (enemy is null || enemy.IsDestroyed || enemy.Health is not { IsAlive: true })
            {
                continue;
            }

            float d = Vector3.Distance(enemy.transform.position, transform.position);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }

        // Only the single nearest enemy is considered. If it flies and this soldier may not attack
        // flyers, the current target is left as it is.
        if (nearest?.GetComponent<ITargetable>() is { } target && CanAttack(target) && targetDetection is not null)
        {
            targetDetection.SetForcedTarget(target);
        }
    }

    private void CheckForBattleStance()
    {
        var mask = targetDetection?.Mask ?? default;
        int count = Physics.OverlapSphere(transform.position, battleStanceRadius, overlapResult, mask);
        if (animatorPlayer is not null)
        {
            animatorPlayer.BattleState = count > 0;
        }

        Collider? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var c = overlapResult[i];
            if (c is null)
            {
                continue;
            }

            // Squared distance is enough to find the closest and saves a square root.
            float d = Vector3.DistanceSquared(c.transform.position, transform.position);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }

        if (nearest is not null)
        {
            movement?.RotateToTarget(nearest.transform.position);
        }
    }
}

/*
 * Counts down between shots and spawns an arrow at the detection's current target each time the
 * countdown runs out, with interval and damage linear in the building's level. Start takes the
 * building, its health and the detection from the same object and subscribes to two events. The
 * building's death blocks shooting, and the start of a night lifts the block.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>A tower shoots arrows at the enemy its detection holds, faster and harder with every level.</summary>
[ContentType]
public sealed class Tower : Component, IBuildable
{
    public float fireRate = 0.5f;

    /// <summary>Added to the seconds between shots per level.</summary>
    public float fireRatePerLevel = -0.2f;

    public Template? arrow;
    public Transform? shootPoint;
    public float defaultDamage = 5f;
    public float damagePerLevel = 0.5f;

    private UnitTargetDetection? targetDetection;
    private Building? building;
    private BuildingHealth? health;
    private Level? level;
    private float fireTimer;
    private bool shootingBlocked;

    public bool ShootingBlocked => shootingBlocked;

    /// <summary>Seconds between two shots at a level.</summary>
    public float FireIntervalForLevel(int buildingLevel) => fireRate + (fireRatePerLevel * buildingLevel);

    /// <summary>
    /// With the defaults, level 3 gives 5 + 0.5 * 3 = 6.5.
    /// </summary>
    public float DamageForLevel(int buildingLevel) => defaultDamage + (damagePerLevel * buildingLevel);

    public void BuildingDead(DamageInfo damage) => shootingBlocked = true;

    protected override void Start()
    {
        building = GetComponent<Building>();
        targetDetection = GetComponent<UnitTargetDetection>();
        // Kept in a field so that OnDestroy unsubscribes from the very object subscribed to here.
        health = building?.buildingHealth;
        if (health is not null)
        {
            health.OnDeath += BuildingDead;
        }

        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += Level_OnNightStart;
        }
    }

    protected override void OnDestroy()
    {
        if (health is not null)
        {
            health.OnDeath -= BuildingDead;
        }

        if (level is not null)
        {
            level.OnNightStart -= Level_OnNightStart;
        }
    }

    protected override void Update()
    {
        // The countdown below runs only while there is a target, so the wait left over is frozen
        // between enemies. As the timer starts at 0, the first target is shot at without a full
        // wait.
        if (building is null || building.BuildingLevel <= 0 || shootingBlocked || targetDetection?.Target is not { } target)
        {
            return;
        }

        fireTimer -= Time.deltaTime;
        if (fireTimer >= 0f)
        {
            return;
        }

        int buildingLevel = building.BuildingLevel;
        // Restarted before the arrow and shoot point are checked, so a tower lacking either tries
        // again only after the next interval. With the defaults this is 0.3 s at level 1 and 0.1 s
        // at level 2.
        fireTimer = FireIntervalForLevel(buildingLevel);
        if (arrow is null || shootPoint is null)
        {
            return;
        }

        var shot = World.Spawn(arrow, shootPoint.position, Quaternion.Identity).GetComponent<Arrow>();
        if (shot is null)
        {
            return;
        }

        // Aimed from the same point the arrow was spawned at, with the detection radius handed
        // over as well.
        shot.SolveAngle(sceneObject, shootPoint.position, target, targetDetection.Radius);
        shot.SetDamage(DamageForLevel(buildingLevel));
    }

    private void Level_OnNightStart() => shootingBlocked = false;
}

using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>
/// The barracks raise a squad of soldiers that stands at the army flag: its size and soldier type
/// follow the barracks' level, every upgrade replaces it, and soldiers who fall during a night come
/// back one by one while the battle lasts.
/// </summary>
[ContentType]
public sealed class Barracks : Component, IBuildable
{
    private const float teleportPopTime = 0.5f;

    public Building? building;

    /// <summary>The soldier templates by level: the soldier of level k is element k - 1.</summary>
    public List<Template> unitTypes = [];

    public UnitFlagPoint? flagPoint;

    /// <summary>The markers around the flag; soldier i stands at marker i.</summary>
    public UnitSpawnPoint? spawnPoints;

    /// <summary>The squad at level 1; each further level adds <see cref="unitCountScale"/>.</summary>
    public int defaultUnitCount = 4;
    public int unitCountScale = 2;

    /// <summary>Seconds between two replacements.</summary>
    public float timeToRespawn = 5f;

    /// <summary>Where replacements appear.</summary>
    public Transform? respawnPoint;

    public BarracksLable? barracksLable;
    public BuildingHealth? buildingHealth;

    private readonly List<UnitPlayer> units = [];
    private readonly Dictionary<UnitPlayer, (IDamagable health, Action<DamageInfo> handler)> deathWatch = [];
    private int currentUnitCount;
    private bool isCanSpawnUnits = true;
    private int unitsToRespawn;
    private RoutineHandle? respawn;
    private Level? level;

    public UnitFlagPoint? Flag => flagPoint;

    /// <summary>The living soldiers, in marker order.</summary>
    public IReadOnlyList<UnitPlayer> Units => units;

    public int CurrentUnitCount => currentUnitCount;

    /// <summary>Dead soldiers not yet replaced.</summary>
    public int UnitsToRespawn => unitsToRespawn;

    public bool IsCanSpawnUnits => isCanSpawnUnits;

    public bool IsRespawning => respawn is { isRunning: true };

    private int BuildingLevel => building?.BuildingLevel ?? 0;

    /// <summary>The squad size at a level of 1 or more.</summary>
    public static int SquadSize(int level, int defaultUnitCount, int unitCountScale) => defaultUnitCount + (unitCountScale * (level - 1));

    /// <summary>After every level-up: the whole squad is replaced by the new level's soldiers.</summary>
    public void UpgradeBuilding()
    {
        SetupCount();
        if (BuildingLevel > 0)
        {
            flagPoint?.sceneObject.SetActive(true);
            foreach (var unit in units)
            {
                Forget(unit);
                World.Destroy(unit.sceneObject);
            }

            units.Clear();
            SpawnAllUnits(true);
        }

        if (building is { IsLevelMax: true })
        {
            barracksLable?.HideExtraCount();
        }
    }

    public void SpawnAllUnits(bool isUpgrade)
    {
        for (int index = units.Count; index < currentUnitCount; index++)
        {
            SpawnUnit(MarkerPosition(index), isUpgrade, false);
        }
    }

    public UnitPlayer? SpawnUnit(Vector3 point, bool isUpgrade, bool isRespawn)
    {
        int yaw = Rng.Shared.Range(-180, 180);

        // A replacement appears at the barracks and walks out to the marker it fills.
        var restPoint = point;
        if (isRespawn && respawnPoint is not null)
        {
            point = respawnPoint.position;
        }

        int index = BuildingLevel - 1;
        if (index < 0 || index >= unitTypes.Count || unitTypes[index] is not { } template)
        {
            Log.Error($"Barracks '{name}' have no soldier for level {BuildingLevel}; no soldier is raised.");
            return null;
        }

        var rotation = Rotations.Euler(0f, yaw, 0f);
        var unit = World.Spawn(template, point, rotation).GetComponent<UnitPlayer>();
        if (unit is null)
        {
            Log.Error($"Barracks '{name}': the soldier of level {BuildingLevel} has no UnitPlayer; no soldier is raised.");
            return null;
        }

        units.Add(unit);
        unit.RestPoint = restPoint;
        unit.SetBuilding(this);
        if (isUpgrade)
        {
            unit.ShowUpgradeEffect();
        }

        unit.Home(restPoint);
        while (units.Count > currentUnitCount)
        {
            var extra = units[^1];
            units.RemoveAt(units.Count - 1);
            Forget(extra);
            World.Destroy(extra.sceneObject);
        }

        if (units.Contains(unit) && unit.Health is { } health)
        {
            Action<DamageInfo> handler = _ => Respawn(unit);
            deathWatch[unit] = (health, handler);
            health.OnDeath += handler;
        }

        return unit;
    }

    public void Respawn(UnitPlayer deadUnit)
    {
        // A soldier no longer in the squad (already counted, or sent away by an upgrade) is not replaced.
        Forget(deadUnit);
        if (!units.Remove(deadUnit))
        {
            return;
        }

        unitsToRespawn++;
        if (isCanSpawnUnits && !IsRespawning)
        {
            respawn = StartRoutine(RespawnRoutine());
        }
    }

    /// <summary>The night is won: the squad is refilled and set back at the flag.</summary>
    public void UnitsGoBack()
    {
        if (respawn is not null)
        {
            StopRoutine(respawn);
            respawn = null;
        }

        // The refill below replaces everyone still pending.
        unitsToRespawn = 0;
        isCanSpawnUnits = true;
        Tween.Sequence().SetLink(sceneObject)
            .AppendCallback(RefillSquad)
            .AppendInterval(0.1f)
            .AppendCallback(UnitsTeleportToFlag);
    }

    public void UnitsTeleportToFlag()
    {
        Log.Debug("UnitsGoToFlag");
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            var marker = MarkerPosition(i);
            unit.Movement?.Agent?.Warp(marker);
            if (unit.transform.childCount > 0)
            {
                var model = unit.transform.GetChild(0);
                Tween.Kill(model);
                model.localScale = Vector3.Zero;
                model.TweenScale(unit.ModelScale, teleportPopTime).SetEase(Ease.OutElastic, 1.1f, 0.3f).SetLink(unit);
            }

            unit.RestPoint = marker;
        }
    }

    public void SetEnemiesLists(List<Unit> enemies)
    {
        foreach (var unit in units)
        {
            unit.Setup(transform, enemies);
        }
    }

    /// <summary>The barracks lie in ruins: no new replacement starts until the night is won.</summary>
    public void BuildingDead(DamageInfo damage) => isCanSpawnUnits = false;

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnPlayerWin += UnitsGoBack;
        }
    }

    protected override void Start()
    {
        if (building is not null)
        {
            building.OnBuildingUpgrade += UpgradeBuilding;
        }

        SetupCount();
        if (BuildingLevel > 0)
        {
            SpawnAllUnits(false);
        }
        else
        {
            // An unbuilt barracks advertises its first squad.
            flagPoint?.sceneObject.SetActive(false);
            currentUnitCount = 0;
            barracksLable?.SetupBarrackLable(0, defaultUnitCount);
        }

        if (building is { IsLevelMax: true })
        {
            barracksLable?.HideExtraCount();
        }
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnPlayerWin -= UnitsGoBack;
        }

        if (building is not null)
        {
            building.OnBuildingUpgrade -= UpgradeBuilding;
        }

        foreach (var (health, handler) in deathWatch.Values)
        {
            health.OnDeath -= handler;
        }

        deathWatch.Clear();
    }

    private void SetupCount()
    {
        currentUnitCount = SquadSize(BuildingLevel, defaultUnitCount, unitCountScale);
        barracksLable?.SetupBarrackLable(currentUnitCount, unitCountScale);
    }

    private void RefillSquad()
    {
        int missing = currentUnitCount - units.Count;
        for (int marker = 0; marker < missing; marker++)
        {
            SpawnUnit(MarkerPosition(marker), false, false);
        }
    }

    private Vector3 MarkerPosition(int index)
    {
        var markers = spawnPoints?.SpawnPoints;
        if (markers is null || markers.Count == 0)
        {
            return flagPoint?.transform.position ?? transform.position;
        }

        if (index >= markers.Count)
        {
            Log.Error($"Barracks '{name}' have {markers.Count} markers for soldier {index + 1}; it stands at the last one.");
            index = markers.Count - 1;
        }

        return markers[index].position;
    }

    private void Forget(UnitPlayer unit)
    {
        if (deathWatch.Remove(unit, out var watch))
        {
            watch.health.OnDeath -= watch.handler;
        }
    }

    private IEnumerator RespawnRoutine()
    {
        while (unitsToRespawn > 0)
        {
            yield return Wait.Seconds(timeToRespawn);
            if (buildingHealth is { IsAlive: true } && level is { IsBattleActive: true })
            {
                SpawnUnit(MarkerPosition(units.Count), false, true);
                unitsToRespawn--;
            }
        }

        respawn = null;
    }
}

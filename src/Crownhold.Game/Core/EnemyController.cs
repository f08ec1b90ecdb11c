/*
 * Keeps the books of a night per lane: a count of enemies still to be killed, and a list of those
 * spawned and not yet dead. Awake maps tags to lanes, SetupLane announces how many enemies a lane
 * will get, and AddEnemy spawns them one by one and ties each death to RemoveEnemy. RemoveEnemy
 * closes a lane once its count is zero and its list is empty, and calls LevelWin when no lane is
 * left open. SetupLane has to run before the deaths it accounts for, because each death takes one
 * off the count.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Core;

/// <summary>
/// Knows the lanes by their tags, keeps per lane the enemies still to kill and the spawned ones
/// alive, spawns the night's enemies on request, sums their health, and wins the night when the
/// last enemy of the last busy lane dies.
/// </summary>
[ContentType]
public sealed class EnemyController : SingletonComponent<EnemyController>
{
    public List<EnemyWaveLane> lanes = [];

    /// <summary>
    /// Filled only in Awake, so a lane added to the list afterwards cannot be found by its tag.
    /// </summary>
    private readonly Dictionary<SpawnPointTag, EnemyWaveLane> lanesByTag = [];
    /// <summary>
    /// Counts down on deaths, not on spawns, so it includes enemies that have not appeared yet.
    /// </summary>
    private readonly Dictionary<EnemyWaveLane, int> totalEnemiesCountPerLane = [];
    private readonly Dictionary<EnemyWaveLane, List<Enemy>> spawnedEnemiesPerLane = [];

    /// <summary>The maximum health of every enemy spawned since the last clear.</summary>
    public float TotalHealth { get; private set; }

    /// <summary>Enemies of the running night still to be killed on the lane.</summary>
    public int GetEnemiesToKill(EnemyWaveLane lane) => totalEnemiesCountPerLane.GetValueOrDefault(lane);

    public EnemyWaveLane? GetLane(SpawnPointTag tag) => lanesByTag.GetValueOrDefault(tag);

    /// <summary>
    /// Drops only the bookkeeping and the lane markings; the spawned enemies are not destroyed
    /// here.
    /// </summary>
    public void Clear()
    {
        totalEnemiesCountPerLane.Clear();
        spawnedEnemiesPerLane.Clear();
        foreach (var lane in lanes)
        {
            lane?.SetHasEnemies(false);
        }

        TotalHealth = 0f;
    }

    public void SetupLane(SpawnPointTag laneTag, int enemiesToKill)
    {
        if (!lanesByTag.TryGetValue(laneTag, out var lane))
        {
            Log.Error("Cannot find lane with tag " + laneTag.name + ", line with tag was either not added, or does not exist on map");
            return;
        }

        if (!spawnedEnemiesPerLane.ContainsKey(lane))
        {
            spawnedEnemiesPerLane[lane] = [];
        }

        // Adds to the count instead of replacing it, so several entries of a wave can share a
        // lane: 5 and then 3 give 8.
        totalEnemiesCountPerLane[lane] = totalEnemiesCountPerLane.GetValueOrDefault(lane) + enemiesToKill;
    }

    /// <summary>Spawns one enemy of the entry on its lane; the castle (its health) becomes its fallback target.</summary>
    public Enemy? AddEnemy(PointSpawnInfo spawnInfo, Component? castle)
    {
        if (spawnInfo.pointTag is null || !lanesByTag.TryGetValue(spawnInfo.pointTag, out var lane))
        {
            Log.Error($"Cannot spawn an enemy: no lane with tag {spawnInfo.pointTag?.name ?? "(none)"}.");
            return null;
        }

        if (spawnInfo.enemyPrefab is null)
        {
            Log.Error($"Cannot spawn an enemy on lane {spawnInfo.pointTag.name}: the entry has no enemy template.");
            return null;
        }

        // A lane without a spawn zone spawns its enemies at its own position.
        var point = lane.spawnZone is not null ? lane.spawnZone.RandomPoint() : lane.transform.position;
        var spawned = World.Spawn(spawnInfo.enemyPrefab, point, Rotations.Euler(0f, 180f, 0f));
        var enemy = spawned.GetComponent<Enemy>();
        var health = spawned.GetComponent<IDamagable>();
        // The components can only be checked on the spawned object, so an unfit one is destroyed
        // again before it enters any list or total.
        if (enemy is null || health is null)
        {
            Log.Error($"Template '{spawnInfo.enemyPrefab.name}' is not an enemy (it needs Enemy and a health); it is removed.");
            World.Destroy(spawned);
            return null;
        }

        // The castle may be targetable itself or have a targetable component beside it; if neither
        // holds, the target passed on is null.
        enemy.SetCastleTarget(castle as ITargetable ?? castle?.GetComponent<ITargetable>());
        if (!spawnedEnemiesPerLane.TryGetValue(lane, out var list))
        {
            list = [];
            spawnedEnemiesPerLane[lane] = list;
        }

        list.Add(enemy);
        // Deaths do not lower this sum; only Clear resets it. GetHealthOfAliveEnemies gives the
        // health that is left.
        TotalHealth += health.MaxHealth;
        // The handler captures the lane, so the death is booked where the enemy was spawned,
        // wherever it has walked since.
        health.OnDeath += _ => RemoveEnemy(lane, enemy);

        spawned.GetComponent<HealthBar>()?.Setup();
        // Only the first enemy switches the lane, which spares rebuilding the line's gradient at
        // every spawn.
        if (!lane.HasEnemies)
        {
            lane.SetHasEnemies(true);
        }

        return enemy;
    }

    /// <summary>
    /// Expects one call per enemy: the count drops even if the enemy is not in the list, so a
    /// second call would book a death that did not happen.
    /// </summary>
    public void RemoveEnemy(EnemyWaveLane lane, Enemy enemyToRemove)
    {
        if (spawnedEnemiesPerLane.TryGetValue(lane, out var list))
        {
            list.Remove(enemyToRemove);
        }

        int left = totalEnemiesCountPerLane.GetValueOrDefault(lane) - 1;
        totalEnemiesCountPerLane[lane] = left;
        // Both conditions are needed. With 3 enemies announced and the first killed before the
        // second appears, the list is empty but 2 are left, so the lane stays open. A lane that
        // has no list counts as empty.
        if (left != 0 || (list is not null && list.Count != 0))
        {
            return;
        }

        lane.SetHasEnemies(false);
        foreach (var other in lanes)
        {
            if (other is not null && other.HasEnemies)
            {
                return;
            }
        }

        // A lane whose enemies have not started to appear still holds the night open.
        foreach (var (_, count) in totalEnemiesCountPerLane)
        {
            if (count > 0)
            {
                return;
            }
        }

        Level.Instance?.LevelWin();
    }

    /// <summary>
    /// Returns a new list on each call, so deaths that change the lane lists do not disturb a
    /// caller looping over it.
    /// </summary>
    public List<Enemy> GetAliveEnemies()
    {
        var all = new List<Enemy>();
        foreach (var lane in lanes)
        {
            if (lane is not null && spawnedEnemiesPerLane.TryGetValue(lane, out var list))
            {
                all.AddRange(list);
            }
        }

        return all;
    }

    public float GetHealthOfAliveEnemies()
    {
        float sum = 0f;
        foreach (var lane in lanes)
        {
            if (lane is null || !spawnedEnemiesPerLane.TryGetValue(lane, out var list))
            {
                continue;
            }

            foreach (var enemy in list)
            {
                // An enemy without a health adds nothing to the sum.
                sum += enemy.Health?.CurrentHealth ?? 0f;
            }
        }

        return sum;
    }

    /// <summary>
    /// Marks the lanes a wave will use. It changes only the drawn line and leaves HasEnemies alone,
    /// but it does replace the colour of a lane that has enemies.
    /// </summary>
    public void ShowNextLanes(EnemyWave wave)
    {
        foreach (var lane in lanes)
        {
            if (lane is null)
            {
                continue;
            }

            bool visible = false;
            foreach (var entry in wave.spawnInfos)
            {
                // One matching entry is enough. Entries without a tag are skipped, so they cannot
                // match a lane whose tag is missing too.
                if (entry.pointTag is not null && entry.pointTag == lane.laneTag)
                {
                    visible = true;
                    break;
                }
            }

            lane.ShowNextLanes(visible);
        }
    }

    /// <summary>Stops every spawned enemy where it stands.</summary>
    public void DisableEnemies()
    {
        foreach (var (_, list) in spawnedEnemiesPerLane)
        {
            foreach (var enemy in list)
            {
                // Steering and avoidance are components of their own and are switched off one by
                // one. The enemies stay in their lists and still count as alive.
                enemy.enabled = false;
                if (enemy.GetComponent<AvoidanceAgent>() is { } avoidance)
                {
                    avoidance.enabled = false;
                }

                if (enemy.GetComponent<NavigationAgent>() is { } agent)
                {
                    agent.enabled = false;
                }
            }
        }
    }

    protected override void Awake()
    {
        foreach (var lane in lanes)
        {
            if (lane?.laneTag is null)
            {
                Log.Error($"A lane of the enemy controller on '{name}' has no lane tag; it is left out.");
                continue;
            }

            // The first lane with a tag keeps it. A rejected lane stays in the lanes list, so
            // Clear and ShowNextLanes still reach it, but no enemy can be spawned on it.
            if (!lanesByTag.TryAdd(lane.laneTag, lane))
            {
                Log.Error($"Two lanes have the tag {lane.laneTag.name}; the second, '{lane.name}', is left out.");
            }
        }
    }
}

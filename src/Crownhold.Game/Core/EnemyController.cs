using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Core;

/// <summary>
/// Knows the lanes and the enemies of the running night. Only the calls the level makes exist so far;
/// lanes, spawning and the win signal come with the lanes themselves.
/// </summary>
[ContentType]
public sealed class EnemyController : SingletonComponent<EnemyController>
{
    /// <summary>The maximum health of every enemy spawned since the last clear.</summary>
    public float TotalHealth { get; private set; }

    public void Clear() => TotalHealth = 0f;

    public void SetupLane(SpawnPointTag laneTag, int enemiesToKill)
    {
        _ = laneTag;
        _ = enemiesToKill;
    }

    public void AddEnemy(PointSpawnInfo spawnInfo, BuildingHealth? castle)
    {
        _ = spawnInfo;
        _ = castle;
    }

    public void ShowNextLanes(EnemyWave wave) => _ = wave;

    public float GetHealthOfAliveEnemies() => 0f;
}

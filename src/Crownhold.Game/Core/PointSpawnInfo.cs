using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>A number of one enemy to spawn on one lane.</summary>
[ContentType]
public sealed class PointSpawnInfo
{
    public int count;

    public Template? enemyPrefab;

    /// <summary>The lane the enemies spawn on.</summary>
    public SpawnPointTag? pointTag;

    public bool overrideSpawnRate;

    /// <summary>Seconds between two enemies of this entry, when <see cref="overrideSpawnRate"/> is set.</summary>
    public float spawnRate;
}

using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>One night's enemies: spawn entries started one after another.</summary>
[ContentType]
public sealed class EnemyWave
{
    public List<PointSpawnInfo> spawnInfos = [];

    public int GetSpawnCount()
    {
        int total = 0;
        foreach (var info in spawnInfos)
        {
            total += info.count;
        }

        return total;
    }
}

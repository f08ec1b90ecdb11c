using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>A kingdom's nights: the wave lists and the rule for nights beyond them.</summary>
[ContentType]
public sealed class LevelInfo : Asset
{
    /// <summary>How many of the last waves repeat for ever once every wave was played; 0 or less cycles the whole list.</summary>
    public int cycleLastNights = -1;

    public List<EnemyWave> initialWaves = [];
    public List<EnemyWave> loopWaves = [];
    public List<EnemyWave> endWaves = [];

    public List<EnemyWave> InitialWaves => initialWaves;

    public int WavesCount => initialWaves.Count + loopWaves.Count + endWaves.Count;

    /// <summary>
    /// The wave of a night, its index in the wave list and its loop (1 on the first pass). Waves always
    /// come from the initial list; the other two lists only count towards the total.
    /// </summary>
    public EnemyWave GetWave(int currentWave, int totalWavesInSet, out int loop, out int id)
    {
        _ = totalWavesInSet;
        loop = 1;
        int count = WavesCount;
        int last = cycleLastNights;
        int initial = initialWaves.Count;
        if (initial == 0)
        {
            Log.Error($"{Describe()} has no initial waves; the night has no enemies.");
            id = 0;
            return new EnemyWave();
        }

        if (currentWave < count || last <= 0)
        {
            id = PositiveMod(currentWave, initial);
            return initialWaves[id];
        }

        int k = currentWave - count;
        loop = (k / last) + 2;
        id = count - last + (k % last);
        if (id < 0 || id >= initial)
        {
            int fallback = PositiveMod(id, initial);
            Log.Error($"{Describe()}: repeating night {currentWave} points at wave {id}, outside the {initial} initial waves; wave {fallback} is played.");
            id = fallback;
        }

        return initialWaves[id];
    }

    private static int PositiveMod(int value, int divisor)
    {
        int r = value % divisor;
        return r < 0 ? r + divisor : r;
    }

    private string Describe() => string.IsNullOrEmpty(assetPath) ? "Level info" : $"Level info '{assetPath}'";
}

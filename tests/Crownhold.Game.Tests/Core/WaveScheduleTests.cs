/*
 * Checks how LevelInfo.GetWave turns a night index, counted from zero, into a wave of the initial
 * list and a loop number. Table builds a schedule from list sizes and a repeat rule, and the tests
 * compare the returned id, loop and wave object. Broken tables must yield a usable wave and an
 * error in the host's log, so those tests create a GameHost before asking.
 */
using Crownhold.Engine.Hosting;
using Crownhold.Game.Core;

namespace Crownhold.Game.Tests.Core;

public sealed class WaveScheduleTests
{
    [Theory]
    // Six waves, the last two repeating: the first pass, then waves 4 and 5 for ever.
    [InlineData(6, 0, 2, 0, 0, 1)]
    [InlineData(6, 0, 2, 5, 5, 1)]
    [InlineData(6, 0, 2, 6, 4, 2)]
    [InlineData(6, 0, 2, 7, 5, 2)]
    [InlineData(6, 0, 2, 8, 4, 3)]
    [InlineData(6, 0, 2, 9, 5, 3)]
    [InlineData(6, 0, 2, 101, 5, 49)]
    // No repeat rule: the whole list cycles, always loop 1.
    [InlineData(4, 0, -1, 9, 1, 1)]
    [InlineData(4, 0, 0, 4, 0, 1)]
    [InlineData(4, 0, -1, 3, 3, 1)]
    // Repeating only the very last wave.
    [InlineData(20, 0, 1, 20, 19, 2)]
    [InlineData(20, 0, 1, 22, 19, 4)]
    // Loop waves only count towards the total; inside it the initial list cycles.
    [InlineData(3, 2, -1, 4, 1, 1)]
    public void Nights_pick_their_wave_and_loop(int initial, int loopWaves, int cycleLastNights, int night, int expectedId, int expectedLoop)
    {
        using var host = new GameHost();
        var info = Table(initial, loopWaves, cycleLastNights);
        // For six waves with the last two repeating, night 101 is 95 nights past the first pass.
        // 95 mod 2 = 1 picks wave 4 + 1 = 5, and 95 / 2 = 47 full repeats make the loop 2 + 47 =
        // 49.
        var wave = info.GetWave(night, 0, out int loop, out int id);
        Assert.Equal(expectedId, id);
        Assert.Equal(expectedLoop, loop);
        Assert.Same(info.initialWaves[id], wave);
        Assert.Empty(host.log.Errors);
    }

    [Fact]
    public void The_wave_count_is_the_three_lists_together_and_the_set_size_is_ignored()
    {
        var info = Table(3, 2, -1);
        info.endWaves.Add(new EnemyWave());
        Assert.Equal(6, info.WavesCount);
        // The second argument differs from the 0 used elsewhere, yet night 7 still lands on wave 1
        // in loop 1.
        info.GetWave(7, Level.LevelCount, out int loop, out int id);
        Assert.Equal((1, 1), (loop, id));
    }

    [Fact]
    public void A_table_without_waves_or_a_repeat_pointing_outside_the_list_is_reported_not_thrown()
    {
        using var host = new GameHost();
        var empty = new LevelInfo { assetPath = "data/levels/empty" };
        // An empty table gives a wave without enemies and id 0, not null, so a caller can run it
        // as a night.
        Assert.Empty(empty.GetWave(3, 0, out _, out int id).spawnInfos);
        Assert.Equal(0, id);

        // Repeating more nights than there are initial waves would point before the list.
        var tooLong = Table(2, 0, 5);
        // The repeat would start at index 2 - 5 = -3; the answer must still be one of the two real
        // waves.
        var wave = tooLong.GetWave(2, 0, out int loop, out id);
        Assert.Contains(tooLong.initialWaves, w => ReferenceEquals(w, wave));
        Assert.Equal(2, loop);
        Assert.Equal(2, host.log.Errors.Count());
        Assert.Contains("data/levels/empty", host.log.Errors.First(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_wave_counts_the_enemies_of_all_its_entries()
    {
        var wave = new EnemyWave { spawnInfos = [new PointSpawnInfo { count = 3 }, new PointSpawnInfo { count = 4 }] };
        Assert.Equal(7, wave.GetSpawnCount());
    }

    private static LevelInfo Table(int initial, int loopWaves, int cycleLastNights)
    {
        var info = new LevelInfo { cycleLastNights = cycleLastNights };
        for (int i = 0; i < initial; i++)
        {
            // Each wave is its own object, so a test can tell by reference which one was picked.
            info.initialWaves.Add(new EnemyWave());
        }

        for (int i = 0; i < loopWaves; i++)
        {
            info.loopWaves.Add(new EnemyWave());
        }

        return info;
    }
}

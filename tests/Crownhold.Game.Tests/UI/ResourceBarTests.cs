/*
 * Checks the coin and crown counters of the HUD against the player's saved values, the text on
 * screen and the sound ticks the counters raise. Each test seeds a save through Saved, opens a
 * HudKingdom on it and then drives the counters directly, by key or by winning a night. A gain or
 * cost reaches the saved value within the call, while ticks are raised as the host steps frames. A
 * test must therefore subscribe before the change and step the host before it counts ticks.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class ResourceBarTests
{
    [Fact]
    public void A_burst_of_gains_plays_four_rising_ticks_apart_and_saves_the_sum()
    {
        using var hud = new HudKingdom(store => Saved(store, coins: 50));
        hud.Open();
        var ticks = new List<(int frame, float pitch)>();
        hud.coins.OnSoundTick += pitch => ticks.Add((Time.frameCount, pitch));

        // The gains add up to 1+2+3+4+5+6 = 21, so 50 becomes 71 before any frame is stepped. Six
        // gains queue only four sounds.
        for (int i = 1; i <= 6; i++)
        {
            hud.coins.AddCoins(i);
        }

        Assert.Equal(71, hud.coins.CurrentCount);
        Assert.Equal(71, hud.game.player.Coins.Value);
        Assert.Equal("71", hud.coins.coinConut!.text);
        Assert.Equal(4, hud.coins.AddSoundsCount);

        hud.game.host.StepSeconds(1f);
        Assert.Equal([0f, 0.01f, 0.02f, 0.03f], ticks.Select(t => MathF.Round(t.pitch, 4)));
        // Zip pairs each tick with the one after it, so four ticks give three gaps, each exactly 5
        // frames.
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.Equal(5, pair.Second.frame - pair.First.frame));
        // Once the queue has drained, the pitch and count are back at zero, so the next burst
        // starts from the base pitch.
        Assert.Equal(0f, hud.coins.PitchOffset);
        Assert.Equal(0, hud.coins.AddSoundsCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Gains_and_costs_of_nothing_change_nothing(int value)
    {
        using var hud = new HudKingdom(store => Saved(store, coins: 50));
        hud.Open();
        int ticks = 0;
        hud.coins.OnSoundTick += _ => ticks++;

        hud.coins.AddCoins(value);
        hud.coins.SubtractCoins(value);
        hud.game.host.StepSeconds(0.5f);

        Assert.Equal(50, hud.coins.CurrentCount);
        Assert.Equal(50, hud.game.player.Coins.Value);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void A_cost_is_saved_without_a_tick_and_may_go_below_zero()
    {
        using var hud = new HudKingdom(store => Saved(store, coins: 5));
        hud.Open();
        int ticks = 0;
        hud.coins.OnSoundTick += _ => ticks++;

        hud.coins.SubtractCoins(7);
        hud.game.host.StepSeconds(0.5f);

        // The cost is not clamped: 5 - 7 is saved and shown as -2.
        Assert.Equal(-2, hud.game.player.Coins.Value);
        Assert.Equal("-2", hud.coins.coinConut!.text);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void The_counter_shows_the_value_saved_before_its_first_frame()
    {
        using var hud = new HudKingdom(store => Saved(store, coins: 1250, crowns: 36));
        hud.Open();
        // Opening alone leaves the text empty; the first frame writes it.
        Assert.Equal("", hud.coins.coinConut!.text);
        hud.game.host.Step();
        Assert.Equal("1250", hud.coins.coinConut!.text);
        Assert.Equal("36", hud.crowns.coinConut!.text);
    }

    [Fact]
    public void M_adds_a_thousand_coins_and_crowns_through_the_active_counters()
    {
        using var hud = new HudKingdom(store => Saved(store, coins: 0, crowns: 4));
        hud.Open();
        int coinsBefore = hud.game.player.Coins.Value;

        hud.game.Press('M');
        Assert.Equal(coinsBefore + 1000, hud.game.player.Coins.Value);
        Assert.Equal(1004, hud.game.player.Crowns.Value);
        Assert.Equal("1004", hud.crowns.coinConut!.text);

        // A counter that is not on screen does not count.
        hud.crowns.sceneObject.SetActive(false);
        // Coins rise by a second thousand, while crowns stay at 1004 because their counter is
        // inactive.
        hud.game.Press('M');
        Assert.Equal(coinsBefore + 2000, hud.game.player.Coins.Value);
        Assert.Equal(1004, hud.game.player.Crowns.Value);
    }

    [Fact]
    public void Night_rewards_reach_the_saved_value_through_the_counter()
    {
        using var hud = new HudKingdom(store => Saved(store, coins: 0, crowns: 1));
        // The hook is registered before Open. Its single entry gives 3 crowns for the one night
        // played, so the saved 1 becomes 4.
        hud.game.configureLevel += level => level.customGemsAmountPerWave = [3];
        hud.Open();
        int ticks = 0;
        hud.crowns.OnSoundTick += _ => ticks++;

        hud.game.StartNight();
        hud.game.WinNight();
        hud.game.host.StepSeconds(0.2f);

        Assert.Equal(4, hud.game.player.Crowns.Value);
        Assert.Equal("4", hud.crowns.coinConut!.text);
        Assert.Equal(1, ticks);
    }

    /// <summary>A save whose start coins were already granted.</summary>
    private static void Saved(Engine.Storage.SettingsStore store, int coins, int crowns = 0)
    {
        store.SetInt("CoinsGiven", 1);
        store.SetInt("Coins", coins);
        store.SetInt("Crowns", crowns);
    }
}

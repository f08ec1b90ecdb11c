/*
 * Plays the first day and night of the main kingdom through a headless host and checks the money,
 * the saved building levels and the outcome. KingdomScenario starts the game, TutorialPlayer taps
 * through the adviser's texts until the day is free, and only then does KingDriver build, start
 * the night and hunt. One scenario wins the night and follows the coins into the next day; the
 * other takes the king's bow away and lets the castle fall. Each scenario owns its host and
 * disposes it at the end, but reads the game through static instances such as PlayerInfo, Level
 * and UIController.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class MainKingdomBuildScenario
{
    [Fact]
    public void The_king_builds_the_castle_and_two_houses_wins_the_night_and_the_houses_pay_at_the_next_day()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        new TutorialPlayer(host).TapUntilDay();
        var driver = new KingDriver(host);
        var store = host.runtime.settings;
        // Read after the adviser's texts and before the first build, so the later sums are
        // relative to whatever the save began with.
        int start = driver.Coins;
        var castle = driver.Site("Castle");
        var houses = new[] { driver.Site("house_1"), driver.Site("house_2") };

        driver.Build(castle);
        host.PressKey(Key.M);
        host.Step(2);
        foreach (var house in houses)
        {
            driver.Build(house);
        }

        // The three builds cost 900 together, and 1000 coins come in between the first reading and
        // this one, so the king ends 100 above his start.
        Assert.Equal(start + 1000 - 900, driver.Coins);
        Assert.Equal((1, 1, 1), (store.GetInt("mainCastleLevel"), store.GetInt("mainHouse1Level"), store.GetInt("mainHouse2Level")));
        Assert.Equal(0, store.GetInt("mainHouse3Level"));

        driver.StartNight();
        var win = driver.HuntUntilWon();
        Assert.Equal(1, PlayerInfo.Instance!.Wave.Value);
        // Taken before the continue button, because the houses pay only once the new day begins.
        int coinsBeforeDay = driver.Coins;

        // Coins the enemies dropped and the king has not touched fly to him after the win, with the houses' pay.
        int dropped = SceneQuery.FindAll<Coin>().Sum(c => c.Value);

        // The won night's crowns (3 for the first night) are paid with its screen; its coins are the enemies' drops.
        Assert.Equal(1000 + 3, PlayerInfo.Instance.Crowns.Value);
        driver.PressContinue();

        // The next day: each level-1 house throws its 50 coins as ten pick-ups that fly to the king.
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.Equal([10, 10], houses.Select(h => h.GetComponent<House>()!.Rewards.Count));
        // Two houses at 50 coins each make the 100; with 30 coins dropped the king must end 130
        // above his count before the day.
        Assert.True(host.RunUntil(() => driver.Coins == coinsBeforeDay + dropped + 100, 15f), $"the houses paid {driver.Coins - coinsBeforeDay - dropped} coins, not 100 (dropped {dropped}, left {string.Join(";", SceneQuery.FindAll<Coin>().Select(c => $"{c.name} {c.transform.position} collecting {c.IsCollecting} active {c.isActiveAndEnabled}"))}, crowns {SceneQuery.FindAll<Crown>().Count})");
        // One more second would reveal a coin paid twice or still in flight, which reaching the
        // exact total once cannot.
        host.StepSeconds(1f);
        Assert.Equal(coinsBeforeDay + dropped + 100, driver.Coins);
        Assert.Empty(SceneQuery.FindAll<Coin>());
        Assert.Equal(1000 + 3, PlayerInfo.Instance.Crowns.Value);
        Assert.Equal((1, 1, 1), (store.GetInt("mainCastleLevel"), store.GetInt("mainHouse1Level"), store.GetInt("mainHouse2Level")));
        Assert.Empty(host.log.Errors);
    }

    [Fact]
    public void An_undefended_castle_is_broken_by_the_first_night_and_the_night_is_lost()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        new TutorialPlayer(host).TapUntilDay();
        var driver = new KingDriver(host);
        driver.Build(driver.Site("Castle"));
        // Without this the armed king would shoot the enemies by himself and could save the
        // castle.
        foreach (var shooting in SceneQuery.FindAll<Crownhold.Game.Player.PlayerShooting>())
        {
            shooting.enabled = false;
        }

        driver.StartNight();
        var castle = Level.Instance!.castle!;
        Assert.True(host.RunUntil(() => Level.Instance!.IsPlayerLose, 90f), $"four grunts at the castle left it at {castle.CurrentHealth} of {castle.MaxHealth}");
        Assert.False(castle.IsAlive);
        Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UILoseScreen, 3f));
        // A lost night does not advance the wave, so the count stays where the save began.
        Assert.Equal(0, PlayerInfo.Instance!.Wave.Value);
    }
}

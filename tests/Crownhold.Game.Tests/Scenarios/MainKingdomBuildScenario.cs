using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class MainKingdomBuildScenario
{
    [Fact]
    public void The_king_builds_the_castle_and_two_houses_wins_the_night_and_the_houses_pay_at_the_next_day()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        var driver = new KingDriver(host);
        var store = host.runtime.settings;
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

        Assert.Equal(start + 1000 - 900, driver.Coins);
        Assert.Equal((1, 1, 1), (store.GetInt("mainCastleLevel"), store.GetInt("mainHouse1Level"), store.GetInt("mainHouse2Level")));
        Assert.Equal(0, store.GetInt("mainHouse3Level"));

        driver.StartNight();
        var win = driver.HoldUntilWon(new Vector3(0f, 0f, 9f));
        Assert.Equal(1, PlayerInfo.Instance!.Wave.Value);
        int coinsBeforeDay = driver.Coins;

        // The won night's crowns (3 for the first night) are paid with its screen; its coins are the enemies' drops.
        Assert.Equal(1000 + 3, PlayerInfo.Instance.Crowns.Value);
        win.Close();

        // The next day: each level-1 house throws its 50 coins as ten pick-ups that fly to the king.
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.Equal([10, 10], houses.Select(h => h.GetComponent<House>()!.Rewards.Count));
        Assert.Equal(coinsBeforeDay, driver.Coins);
        Assert.True(host.RunUntil(() => driver.Coins == coinsBeforeDay + 100, 15f), $"the houses paid {driver.Coins - coinsBeforeDay} coins, not 100");
        host.StepSeconds(1f);
        Assert.Equal(coinsBeforeDay + 100, driver.Coins);
        Assert.Empty(SceneQuery.FindAll<Coin>());
        Assert.Equal(1000 + 3, PlayerInfo.Instance.Crowns.Value);
        Assert.Equal((1, 1, 1), (store.GetInt("mainCastleLevel"), store.GetInt("mainHouse1Level"), store.GetInt("mainHouse2Level")));
        Assert.Empty(host.log.Errors);
    }
}

using System.Numerics;
using Crownhold.Engine.Input;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class TutorialKingdomScenario
{
    [Fact]
    public void On_a_fresh_save_the_king_builds_the_castle_and_both_houses_with_the_joystick_and_wins_the_first_night_with_his_bow()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        Assert.Equal("tutorial", host.activeScene.name);
        var driver = new KingDriver(host);
        var castle = driver.Site("Castle");
        var houses = new[] { driver.Site("house_1"), driver.Site("house_2") };
        Assert.All(houses, h => Assert.False(h.IsShow, $"{h.sceneObject.name} shows before the castle stands"));
        Assert.Equal(500, driver.Coins);

        driver.Build(castle);
        Assert.Equal(200, driver.Coins);
        Assert.All(houses, h => Assert.True(h.IsShow, $"{h.sceneObject.name} is still hidden with the castle up"));

        // The start coins pay for the castle only; the developer key tops the purse up.
        host.PressKey(Key.M);
        host.Step(2);
        Assert.Equal(1200, driver.Coins);
        foreach (var house in houses)
        {
            driver.Build(house);
        }

        Assert.Equal(1200 - 300 - 300, driver.Coins);
        Assert.Equal(1, host.runtime.settings.GetInt("tutorialHouse1Level"));
        Assert.Equal(1, host.runtime.settings.GetInt("tutorialHouse2Level"));

        // The king walks up to the nearest enemy and shoots on his own.
        var shooting = driver.King.GetComponent<PlayerShooting>()!;
        int shots = 0;
        shooting.OnAttack += () => shots++;
        driver.StartNight();
        driver.HuntUntilWon();

        Assert.True(shots >= 3, $"the king loosed only {shots} arrows at three grunts");
        Assert.Equal(0, driver.Site("tower (1)").BuildingLevel);
        Assert.Equal(0, driver.Site("Barracks").BuildingLevel);
        Assert.True(Level.Instance!.castle!.IsAlive);
        Assert.Equal(1, PlayerInfo.Instance!.Wave.Value);
        Assert.Empty(host.log.Errors);
    }
}

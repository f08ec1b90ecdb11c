/*
 * Plays the tutorial kingdom from an empty save to the first won night, doing what the adviser
 * asks in the order he asks it. TutorialPlayer handles the texts and popups while KingDriver
 * builds and hunts, and the two take turns because each build is expected at its own point of the
 * guidance. Coins, house visibility and saved levels are checked between the steps, and the
 * outcome of the night at the end.
 */
using System.Numerics;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class TutorialKingdomScenario
{
    [Fact]
    public void On_a_fresh_save_the_king_follows_the_adviser_builds_the_castle_and_both_houses_and_wins_the_first_night_with_his_bow()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        Assert.Equal("tutorial", host.activeScene.name);
        var driver = new KingDriver(host);
        var adviser = new TutorialPlayer(host);
        var castle = driver.Site("Castle");
        var houses = new[] { driver.Site("house_1"), driver.Site("house_2") };
        // Houses depend on the castle: they must be hidden now and appear once it is built.
        Assert.All(houses, h => Assert.False(h.IsShow, $"{h.sceneObject.name} shows before the castle stands"));
        Assert.Equal(1000, driver.Coins);

        adviser.TapUntilDay();
        TutorialPlayer.BuildWhenAsked(host, driver, castle);
        // The castle costs 300 of the first 1000.
        Assert.Equal(700, driver.Coins);
        Assert.All(houses, h => Assert.True(h.IsShow, $"{h.sceneObject.name} is still hidden with the castle up"));

        // The adviser asks for the houses: the pointed one first, then the other.
        adviser.TapUntilDay();
        // The adviser points at house_2 first, so the array is used in reverse; building in the
        // other order would not match his request.
        TutorialPlayer.BuildWhenAsked(host, driver, houses[1]);
        TutorialPlayer.BuildWhenAsked(host, driver, houses[0]);
        Assert.Equal(1000 - 300 - 300 - 300, driver.Coins);
        Assert.Equal(1, host.runtime.settings.GetInt("tutorialHouse1Level"));
        Assert.Equal(1, host.runtime.settings.GetInt("tutorialHouse2Level"));

        // Three more texts, the last with the popup's own battle button; the king then shoots on his own.
        adviser.Tap();
        adviser.Tap();
        var shooting = driver.King.GetComponent<PlayerShooting>()!;
        int shots = 0;
        // Hooked up before the battle begins, so that the first arrow is counted too.
        shooting.OnAttack += () => shots++;
        adviser.PressPopupBattle();
        driver.HuntUntilWon();

        Assert.True(shots >= 3, $"the king loosed only {shots} arrows at three grunts");
        // Neither tower nor barracks was built, so no building of those kinds had a share in the
        // win.
        Assert.Equal(0, driver.Site("tower (1)").BuildingLevel);
        Assert.Equal(0, driver.Site("Barracks").BuildingLevel);
        Assert.True(Level.Instance!.castle!.IsAlive);
        Assert.Equal(1, PlayerInfo.Instance!.Wave.Value);
        // After the win no tutorial stage is left in progress, which the save records as -1.
        Assert.Equal(-1, PlayerInfo.Instance.TutorialStage.Value);
        Assert.Empty(host.log.Errors);
    }
}

/*
 * Checks the first moments of a fresh save in the headless game: the tutorial kingdom opens, the
 * king obeys the stick once the adviser is done, and the start coins raise the castle. Each test
 * starts its own host at the loader and steps three frames before it looks for scene objects.
 * TutorialPlayer then taps through the greeting, because the stick moves nobody while it is up.
 * From there the king is steered by setting the stick, letting game time pass and clearing the
 * stick again.
 */
using System.Numerics;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public class KingdomStartTests
{
    [Fact]
    public void A_fresh_save_opens_the_tutorial_kingdom_with_the_king_the_day_screen_and_a_steerable_king()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        Assert.Equal("tutorial", host.activeScene.name);
        Assert.Empty(host.log.Errors);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());

        var king = host.activeScene.FindFirst<PlayerMovement>();
        Assert.NotNull(king);

        // The adviser's greeting hides the stick: pushing it moves nobody until the popup gives way.
        var adviser = new TutorialPlayer(host);
        adviser.WaitForPopup();
        var start = king.transform.position;
        host.SetJoystick(new Vector2(1, 0));
        host.StepSeconds(0.5f);
        host.SetJoystick(null);
        Assert.Equal(start, king.transform.position);
        adviser.TapUntilDay();
        start = king.transform.position;
        host.SetJoystick(new Vector2(1, 0));
        host.StepSeconds(1f);
        host.SetJoystick(null);
        // Stick X is world X, so one second of full push to the right must show as more than two
        // units gained on X.
        Assert.True(king.transform.position.X > start.X + 2f, $"the king walked from {start} to {king.transform.position}");
    }
}

public class KingdomBuildTests
{
    [Fact]
    public void Standing_in_the_castle_area_on_a_fresh_save_builds_the_castle_with_the_start_coins()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        var castle = host.activeScene.FindFirst<Crownhold.Game.Buildings.Castle>()!;
        var building = castle.GetComponent<Crownhold.Game.Buildings.Building>()!;
        new TutorialPlayer(host).TapUntilDay();
        // Read before the king steps into the area, so that the difference at the end is the
        // castle's price alone: 300 coins at the start must leave 0.
        int coins = PlayerInfo.Instance!.Coins.Value;
        Assert.True(coins >= 300, $"the tutorial starts with enough coins for the castle, not {coins}");
        Assert.Equal(0, building.BuildingLevel);

        // The king starts just in front of the castle's area: a short step back into it, then stand.
        var king = host.activeScene.FindFirst<PlayerMovement>()!;
        // Stick Y is world Z, so this pushes him towards +Z for 0.3 seconds; the stick is then
        // cleared, and he stands still while the castle is paid for.
        host.SetJoystick(new System.Numerics.Vector2(0, 1));
        host.StepSeconds(0.3f);
        host.SetJoystick(null);
        Assert.True(host.RunUntil(() => building.BuildingLevel == 1, 10f), $"castle still at level {building.BuildingLevel}; king at {king.transform.position}, coins {PlayerInfo.Instance!.Coins.Value}");
        Assert.Equal(coins - 300, PlayerInfo.Instance!.Coins.Value);
        Assert.Empty(host.log.Errors);
    }
}

using System.Numerics;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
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
        var start = king.transform.position;
        host.SetJoystick(new Vector2(1, 0));
        host.StepSeconds(1f);
        host.SetJoystick(null);
        Assert.True(king.transform.position.X > start.X + 2f, $"the king walked from {start} to {king.transform.position}");
    }
}

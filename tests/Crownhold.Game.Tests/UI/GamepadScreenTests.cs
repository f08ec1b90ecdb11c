/*
 * Presses gamepad buttons on whole screens and checks which action follows. The card test counts
 * OnClose calls on a win screen; the king's screen test runs the real scenario and reads the
 * current screen from UIController. Steps follow each press so that the input is handled before
 * anything is checked.
 */
using Crownhold.Engine.Input;
using Crownhold.Game.Items;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

/// <summary>Screens on a gamepad: the night's cards (A continues once, B leaves them alone) and the king's screen (B goes back).</summary>
public sealed class GamepadScreenTests
{
    [Fact]
    public void On_a_result_card_A_continues_once_and_B_does_nothing()
    {
        using var cards = new ResultCards();
        var win = cards.Switch<UIWinScreen>();
        int closes = 0;
        win.OnClose = () => closes++;
        win.Show(12, 3, new Dictionary<ConsumableItem, float>(), []);
        // The card accepts no continue until it is ready, so a press sent earlier would test
        // nothing.
        Assert.True(cards.host.RunUntil(() => win.CanContinue, 5f));
        var focus = cards.host.ui.focus;
        Assert.Equal(["ContinueButton"], focus.Focusable(cards.host.ui).Select(b => b.name));

        cards.host.PressButton(GamepadButton.East);
        cards.host.Step();
        Assert.Equal(0, closes);
        Assert.Equal("ContinueButton", focus.focused?.name);

        // The card reads A itself as well; the press is counted once.
        cards.host.PressButton(GamepadButton.South);
        cards.host.Step();
        cards.host.PressButton(GamepadButton.South);
        cards.host.Step();
        // Two presses, and a button that can be read by both the focus and the card, still add up
        // to one close.
        Assert.Equal(1, closes);
    }

    [Fact]
    public void On_the_kings_screen_B_goes_back_to_the_day_screen()
    {
        using var host = KingdomScenario.StartPastGuidedDays();
        host.Step(3);
        host.Click("Canvas/Screens/DayScreen/Controls/PlayerInfoButton");
        host.Step(3);
        Assert.IsType<UIPlayerInfo>(UIController.Instance!.GetCurrentScreen());
        // Shows that the screen offers a back button to the focus before B is tried.
        Assert.Contains(host.ui.focus.Focusable(host.ui), b => b.name == "BackButton");
        host.PressButton(GamepadButton.East);
        host.Step(3);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
    }
}

using Crownhold.Engine.Input;
using Crownhold.Game.Items;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

/// <summary>The night's cards on a gamepad: the focus sits on continue, A presses it once, B leaves the card alone.</summary>
public sealed class GamepadCardTests
{
    [Fact]
    public void On_a_result_card_A_continues_once_and_B_does_nothing()
    {
        using var cards = new ResultCards();
        var win = cards.Switch<UIWinScreen>();
        int closes = 0;
        win.OnClose = () => closes++;
        win.Show(12, 3, new Dictionary<ConsumableItem, float>(), []);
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
        Assert.Equal(1, closes);
    }
}

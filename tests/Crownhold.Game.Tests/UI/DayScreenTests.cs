/*
 * Plays the day screen of a HudKingdom through its battle button, countdown, night counter and
 * light, along with the fire stands and the objects that shrink at night. Each test opens its own
 * kingdom, acts on it, then steps the host by set times and looks at what has changed. Most turn
 * on the same cycle: a night is requested, WinNight ends it, and closing the win screen starts the
 * next day. Waits are chosen a little longer than the tween or countdown they must outlast.
 */
using System.Numerics;
using Crownhold.Engine.Mathematics;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class DayScreenTests
{
    /// <summary>
    /// The sun's colour once the night tint has run out; tests compare against it only after the
    /// tint has had time to end.
    /// </summary>
    private static readonly Color nightBlue = Color.FromHex("#2A3F9E");

    [Fact]
    public void The_battle_button_asks_for_the_night_once_after_the_pop_in_and_three_seconds()
    {
        using var hud = new HudKingdom();
        hud.Open();
        Assert.Equal(1f, hud.hideGroup.opacity);

        hud.battleButton.Click();
        Assert.True(hud.timer.sceneObject.activeSelf);
        Assert.Equal(0f, hud.hideGroup.opacity);

        hud.game.host.StepSeconds(0.3f);
        // The timer is visible from the click, but counting waits for the pop-in, which ends
        // somewhere between 0.3 and 0.5 seconds.
        Assert.False(hud.timer.IsTimerStart);
        hud.game.host.StepSeconds(0.2f);
        Assert.True(hud.timer.IsTimerStart);
        Assert.Equal(Vector3.One, hud.timer.info!.localScale);

        // 3.3 seconds after the click the ring is almost full and no request has gone out. With a
        // three-second count that began after 0.3 and by 0.5 seconds, the request falls before
        // 3.5.
        hud.game.host.StepSeconds(2.8f);
        Assert.Equal(0, hud.nightRequests);
        Assert.InRange(hud.timer.timerImage!.fillAmount, 0.85f, 1f);
        Assert.IsType<DayStage>(hud.game.flow.CurrentStage);

        hud.game.host.StepSeconds(0.2f);
        Assert.Equal(1, hud.nightRequests);
        Assert.IsType<NightStage>(hud.game.flow.CurrentStage);
        Assert.IsType<UIGameScreen>(hud.game.currentScreen);
        Assert.False(hud.timer.sceneObject.activeSelf);
        AssertColor(nightBlue, hud.sun.color);

        // Another full countdown's length passes, to show that the request is not repeated.
        hud.game.host.StepSeconds(3f);
        Assert.Equal(1, hud.nightRequests);
    }

    [Fact]
    public void Skipping_the_countdown_asks_for_the_night_at_once_and_never_again()
    {
        using var hud = new HudKingdom();
        hud.Open();

        hud.day.ButtonBattlePressedInstant();
        Assert.Equal(1, hud.nightRequests);
        Assert.IsType<NightStage>(hud.game.flow.CurrentStage);
        Assert.Equal(0f, hud.hideGroup.opacity);
        Assert.False(hud.timer.sceneObject.activeSelf);

        // Longer than pop-in and countdown together, so a countdown left running would have asked
        // a second time.
        hud.game.host.StepSeconds(5f);
        Assert.Equal(1, hud.nightRequests);
        AssertColor(nightBlue, hud.sun.color);
    }

    [Fact]
    public void Cancelling_the_countdown_turns_the_light_back_to_white_in_a_third_of_a_second()
    {
        using var hud = new HudKingdom();
        hud.Open();
        hud.day.ButtonBattlePressed();
        hud.game.host.StepSeconds(2f);
        // Two seconds in, the tint is under way and red has left 1; without this the later check
        // for white would prove nothing.
        Assert.NotEqual(1f, hud.sun.color.r, 2);

        hud.timer.Hide();
        Assert.Contains("hide night timer", hud.game.host.log.Texts);
        Assert.False(hud.timer.sceneObject.activeSelf);
        Assert.Equal(0f, hud.timer.timerImage!.fillAmount);
        // Just over a third of a second, enough for the return to white to finish.
        hud.game.host.StepSeconds(0.35f);
        AssertColor(Color.white, hud.sun.color);

        // Runs past the moment when the cancelled countdown would have ended.
        hud.game.host.StepSeconds(3f);
        Assert.Equal(0, hud.nightRequests);
        AssertColor(Color.white, hud.sun.color);
    }

    [Fact]
    public void A_new_day_shows_the_screen_controls_again_and_turns_the_light_white()
    {
        using var hud = new HudKingdom();
        hud.Open();
        hud.day.ButtonBattlePressedInstant();
        // Lets the night tint finish, so that the return to white starts from full blue.
        hud.game.host.StepSeconds(3.5f);
        AssertColor(nightBlue, hud.sun.color);

        hud.game.WinNight();
        ((UIWinScreen)hud.game.currentScreen!).Close();
        hud.game.host.Step();
        Assert.IsType<UIMainScreen>(hud.game.currentScreen);
        Assert.Equal(1f, hud.hideGroup.opacity);
        hud.game.host.StepSeconds(0.35f);
        AssertColor(Color.white, hud.sun.color);

        // The used countdown does not start again by itself with the new day.
        Assert.False(hud.timer.sceneObject.activeSelf);
        // Four seconds would cover a whole pop-in and countdown, had one started with the day.
        hud.game.host.StepSeconds(4f);
        Assert.IsType<DayStage>(hud.game.flow.CurrentStage);
    }

    [Theory]
    [InlineData(2, 10, "NIGHT 3/10", 1f)]
    [InlineData(0, 6, "NIGHT 1/6", 1f)]
    [InlineData(9, 10, "NIGHT 10/10", 1f)]
    [InlineData(10, 10, "NIGHT 11/10", 0f)]
    public void The_night_counter_shows_the_next_night_of_all_and_fades_out_past_the_last(int wave, int waves, string text, float opacity)
    {
        // The saved wave has to be in the store before Open. The label shows it plus one, so 2 of
        // 10 reads NIGHT 3/10; at 10 of 10 the text goes on to 11/10 and only the group's opacity
        // of 0 hides it.
        using var hud = new HudKingdom(store => store.SetInt("Wave", wave));
        hud.game.tutorialLevel = hud.game.Waves(waves);
        hud.Open();
        Assert.True(hud.nightCounter.sceneObject.activeSelf);
        Assert.Equal(text, hud.nightLabel.text);
        Assert.Equal(opacity, hud.nightGroup.opacity);
    }

    [Fact]
    public void The_night_counter_moves_on_at_the_next_day_start()
    {
        using var hud = new HudKingdom();
        hud.Open();
        hud.game.StartNight();
        Assert.Equal("NIGHT 1/6", hud.nightLabel.text);
        hud.game.WinNight();
        // Winning alone leaves the label as it was; it changes when closing the win screen starts
        // the next day.
        Assert.Equal("NIGHT 1/6", hud.nightLabel.text);
        ((UIWinScreen)hud.game.currentScreen!).Close();
        Assert.Equal("NIGHT 2/6", hud.nightLabel.text);
    }

    [Fact]
    public void Fire_stands_are_dark_by_day_burn_through_the_night_and_go_out_at_the_next_day()
    {
        using var hud = new HudKingdom();
        hud.Open();
        var flames = hud.fire.effect!;
        Assert.False(flames.sceneObject.activeSelf);

        hud.game.StartNight();
        Assert.True(flames.sceneObject.activeSelf);
        Assert.True(flames.isPlaying);

        hud.game.WinNight();
        // The flames still burn behind the win screen, as the day has not started yet.
        Assert.True(flames.sceneObject.activeSelf);
        ((UIWinScreen)hud.game.currentScreen!).Close();
        Assert.False(flames.sceneObject.activeSelf);
        Assert.False(flames.isEmitting);
    }

    [Fact]
    public void Objects_shrink_away_at_night_and_only_those_meant_to_come_back_grow_back()
    {
        using var hud = new HudKingdom();
        hud.Open();
        // The tree's full size, which is not one, so growing back to a plain scale of 1 would
        // fail.
        var size = new Vector3(2f, 3f, 2f);

        hud.game.StartNight();
        hud.game.host.StepSeconds(0.4f);
        Assert.Equal(Vector3.Zero, hud.tree.transform.localScale);
        Assert.Equal(Vector3.Zero, hud.tent.transform.localScale);

        hud.game.WinNight();
        ((UIWinScreen)hud.game.currentScreen!).Close();
        hud.game.host.StepSeconds(0.4f);
        Assert.Equal(size, hud.tree.transform.localScale);
        Assert.Equal(Vector3.Zero, hud.tent.transform.localScale);
    }

    [Fact]
    public void Either_tint_cancels_the_other()
    {
        using var hud = new HudKingdom();
        hud.Open();
        hud.lights.SetNight(2f);
        Assert.Equal(2f, hud.lights.NightTintSeconds);
        hud.game.host.StepSeconds(1f);
        float halfway = hud.sun.color.r;
        // Half way through a two-second tint, red must be clear of both ends, so SetDay really
        // interrupts a running tint.
        Assert.InRange(halfway, nightBlue.r + 0.05f, 0.95f);

        hud.lights.SetDay();
        // The night tint is dropped at once; were it kept, two tweens would write the same light
        // colour.
        Assert.Null(hud.lights.NightTint);
        hud.game.host.StepSeconds(0.35f);
        AssertColor(Color.white, hud.sun.color);

        hud.lights.SetNight(1f);
        hud.game.host.StepSeconds(0.1f);
        // The same in the other direction: starting the night leaves no day tint behind.
        Assert.Null(hud.lights.DayTint);
        hud.game.host.StepSeconds(1f);
        AssertColor(nightBlue, hud.sun.color);
    }

    /// <summary>
    /// Compares red, green and blue to three decimals and leaves alpha out.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }
}

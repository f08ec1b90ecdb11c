/*
 * Runs the tutorial popup and the pointing finger on a kingdom's own canvas, with game time moved
 * on by stepping the host. A field initialiser boots the host, and the constructor steps it before
 * taking the UI controller that the tests share. Most tests open the popup through one helper,
 * whose callback raises a tap counter, then click controls by their scene path and read the
 * widgets' state. The test framework builds a new instance for each case and disposes it after, so
 * neither host nor counter carries over.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Tutorial;

/// <summary>The adviser's popup and the pointing finger on the kingdom's real canvas (a day past the guided ones).</summary>
public sealed class TutorialPopupTests : IDisposable
{
    private readonly GameHost host = KingdomScenario.StartAtLoader(save: s => s.SetInt("Wave", 3));
    private readonly UIController ui;
    private int taps;

    public TutorialPopupTests()
    {
        host.Step(3);
        ui = UIController.Instance!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again on each read, and found while hidden too, which the checks for an inactive
    /// stick depend on.
    /// </summary>
    private SceneObject Joystick => ui.transform.Find(UITutorialPopup.JoystickName)!.sceneObject;

    /// <summary>
    /// The false leaves the bubble at its lower place. Each counted tap raises the shared counter,
    /// so a test that calls Setup again must pass its own callback.
    /// </summary>
    private UITutorialPopup Open(string text = "Hello")
    {
        var popup = ui.SwitchScreen<UITutorialPopup>();
        popup.Setup(text, () => taps++, false);
        return popup;
    }

    private void Tap(UITutorialPopup popup) => host.Click(KingDriver.PathOf(popup.tapArea!.sceneObject));

    [Fact]
    public void No_tap_counts_in_the_first_second_then_one_tap_per_text()
    {
        var popup = Open();
        host.StepSeconds(0.5f);
        Tap(popup);
        Assert.Equal(0, taps);

        // 0.5 s plus 0.6 s makes 1.1 s since opening, just past the second in which taps are
        // dropped.
        host.StepSeconds(0.6f);
        Tap(popup);
        // The text is already used up, so this second tap must leave the counter at 1.
        Tap(popup);
        Assert.Equal(1, taps);

        // A new text takes one more tap, without waiting another second.
        popup.Setup("Again", () => taps++, false);
        Tap(popup);
        Assert.Equal(2, taps);
        Assert.Equal("Again", popup.tutorialText!.text);
    }

    [Fact]
    public void The_bubble_is_lifted_for_one_text_and_back_for_the_next_and_the_battle_button_goes_with_its_text()
    {
        var popup = Open();
        popup.Setup("Lifted", null, true);
        Assert.Equal(new Vector2(0, 450), popup.speechBubblePivot!.anchoredPosition);
        popup.Setup("Down", null, false);
        Assert.Equal(Vector2.Zero, popup.speechBubblePivot.anchoredPosition);

        popup.ShowBattleButton();
        Assert.True(popup.battleButton!.activeSelf);
        Assert.False(popup.tapToContinue!.activeSelf);
        popup.ShowWavePointer();
        // Setup alone must clear both extras, the battle button and the wave pointer; nothing here
        // hides them by hand.
        popup.Setup("Next", null, false);
        Assert.False(popup.battleButton.activeSelf);
        Assert.False(popup.enemyWavePointer!.activeSelf);
    }

    [Fact]
    public void The_joystick_hides_while_the_popup_is_current_and_comes_back_when_it_closes_or_gives_way()
    {
        var popup = Open();
        Assert.False(Joystick.activeSelf);

        // A hidden stick steers nobody.
        var king = Level.Instance!.PlayerMovement!;
        var start = king.transform.position;
        host.SetJoystick(Vector2.UnitX);
        host.StepSeconds(0.3f);
        host.SetJoystick(null);
        Assert.Equal(start, king.transform.position);

        bool closed = false;
        popup.Close(() => closed = true);
        // The stick is back as soon as Close is called, while the fade and the callback are given
        // 0.25 s to finish.
        Assert.True(Joystick.activeSelf);
        host.StepSeconds(0.25f);
        Assert.True(closed);
        Assert.Equal(0f, popup.background!.opacity);

        Open();
        Assert.False(Joystick.activeSelf);
        // Here the popup is replaced without Close, so the screen switch itself has to bring the
        // stick back.
        ui.SwitchScreen<UIMainScreen>();
        Assert.True(Joystick.activeSelf);
    }

    [Fact]
    public void The_show_slides_the_adviser_in_and_pops_the_bubble_then_a_new_text_punches_it()
    {
        var popup = Open();
        // Read before any step, this is the start of the show: clear background, adviser 1500
        // units to the left.
        Assert.Equal(0f, popup.background!.opacity);
        Assert.Equal(-1500f, popup.character!.anchoredPosition.X);
        host.StepSeconds(1.2f);
        Assert.Equal(1f, popup.background.opacity);
        Assert.Equal(Vector2.Zero, popup.character.anchoredPosition);
        Assert.Equal(Vector3.One, popup.speechBubble!.transform.localScale);

        popup.Setup("Punch", null, false);
        // At 0.1 s the punch is still under way; 0.3 s later the scale must be exactly one again.
        host.StepSeconds(0.1f);
        Assert.NotEqual(Vector3.One, popup.speechBubble.transform.localScale);
        host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, popup.speechBubble.transform.localScale);
    }

    [Fact]
    public void The_popups_battle_button_calls_the_night()
    {
        var popup = Open("Fight");
        popup.ShowBattleButton();
        host.StepSeconds(1.1f);
        host.Click(KingDriver.PathOf(popup.battleButton!));
        Assert.True(host.RunUntil(() => Level.Instance!.IsNight, 1f));
        Assert.IsType<UIGameScreen>(ui.GetCurrentScreen());
        Assert.True(Joystick.activeSelf);
    }

    /// <summary>
    /// In these rows the offset is added as given, not rotated: angle -90 with (350, 0) still lands
    /// at (350, 0). For the button at the right edge, X and the angle both change sign, giving -350
    /// and 90.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 15f, 0f, 15f, 0f)]
    [InlineData(false, -90f, 350f, 0f, 350f, 0f, -90f)]
    [InlineData(true, -90f, 350f, 0f, -350f, 0f, 90f)] // at the right edge the hand goes to the button's left
    public void The_finger_lands_on_the_targets_centre_plus_the_offset_turned_by_the_angle(bool rightEdge, float angle, float x, float y, float placedX, float placedY, float placedAngle)
    {
        var day = ui.GetScreen<UIMainScreen>();
        var target = (rightEdge ? day.battleButton : day.playerInfoButton)!.GetComponent<UIRect>()!;
        var finger = ui.GetNode<UITutorialFinger>();
        finger.sceneObject.SetActive(true);
        ui.Canvas!.RebuildLayoutNow();
        finger.PointTo(target, new Vector3(x, y, 0f), angle, showCircle: true);
        host.StepSeconds(0.4f);

        var canvas = ui.Canvas.transform;
        // Both points are brought into canvas space, because the expected offsets are in canvas
        // units.
        var centre = canvas.InverseTransformPoint(target.GetCenterPoint());
        var at = canvas.InverseTransformPoint(finger.transform.position);
        Assert.Equal(centre.X + placedX, at.X, 0.01f);
        Assert.Equal(centre.Y + placedY, at.Y, 0.01f);
        // Angles above 180 are wrapped before comparing, so a reading of 270 counts as -90.
        Assert.Equal(placedAngle, Rotations.ToEuler(finger.transform.rotation).Z is var z && z > 180f ? z - 360f : z, 0.01f);
        Assert.True(finger.circle!.sceneObject.activeSelf);
        Assert.Equal(Vector3.One, finger.transform.localScale);

        // The next screen hides the finger: no screen declares it.
        ui.SwitchScreen<UITutorialPopup>();
        Assert.False(finger.sceneObject.activeSelf);
    }
}

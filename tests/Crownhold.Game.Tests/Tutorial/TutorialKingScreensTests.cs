/*
 * Checks the guided days of the main kingdom that send the player to the king's screen, his weapon
 * and the forge. MainKingdom writes a save for the wanted day and starts the game from it, so no
 * test has to play the earlier nights. The tests then click real buttons and follow two things:
 * the stage number of TutorialManager and the element its finger points at. Short waits stand
 * between a click and a finger check, because the finger and some stages move on over time and not
 * within the click.
 */
using System.Numerics;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Tutorial;

/// <summary>The new land's guided days that lead through the king's screens, in the real main kingdom.</summary>
public sealed class TutorialKingScreensTests
{
    /// <summary>
    /// The wave is the number of nights already won, so 1 gives the second day and 3 the fourth. A
    /// saved stage of -1 means that no sequence was under way; other values resume the day at that
    /// stage.
    /// </summary>
    private static GameHost MainKingdom(int wave, int savedStage = -1, InventoryItem? worn = null)
    {
        var host = KingdomScenario.StartAtLoader(save: s =>
        {
            // With the tutorial marked as passed the loader goes to the main kingdom, which the
            // scene check below confirms.
            s.SetInt("TutorialPassed", 1);
            s.SetInt("Wave", wave);
            s.SetInt("TutorialStage", savedStage);
            s.SetInt("CoinsGiven", 1);
            s.SetInt("mainCastleLevel", 1);
            // Three equal bows are what the forge needs for one fuse; the longbow stands beside
            // them as an odd one.
            s.SetString(Inventory.SaveKey, ItemRecords.WriteInventory(
            [
                new InventoryItem("hunting-bow", 0, 0), new InventoryItem("hunting-bow", 0, 0), new InventoryItem("hunting-bow", 0, 0),
                new InventoryItem("longbow", 0, 0),
            ]));
            // A worn weapon is saved apart from the inventory, under its slot's name. Without one
            // the equipment entry is not written at all.
            if (worn is not null)
            {
                s.SetString(PlayerEquipment.SaveKey, ItemRecords.WriteEquipment([new KeyValuePair<string, InventoryItem>("weapon", worn)]));
            }
        });
        host.Step(3);
        Assert.Equal("main", host.activeScene.name);
        return host;
    }

    private static TutorialManager Manager => TutorialManager.Instance!;

    /// <summary>
    /// Looked up on each use, so the helper holds no finger from an earlier host.
    /// </summary>
    private static UITutorialFinger Finger => UIController.Instance!.GetNode<UITutorialFinger>();

    /// <summary>
    /// Must be called on the day screen with no popup open, or the type check fails before the
    /// click.
    /// </summary>
    private static UIPlayerInfo OpenKingScreen(GameHost host)
    {
        host.StepSeconds(0.15f);
        var day = Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        host.Click(KingDriver.PathOf(day.playerInfoButton!));
        return Assert.IsType<UIPlayerInfo>(UIController.Instance.GetCurrentScreen());
    }

    /// <summary>
    /// Both points are brought into the canvas's space before comparing, so the offset is in canvas
    /// units and independent of the screen's scale. Half a unit of error is allowed on each axis.
    /// </summary>
    private static void AssertFingerOn(UIRect target, Vector2 offset)
    {
        Assert.True(Finger.sceneObject.activeSelf, $"no finger over {target.name}");
        var canvas = UIController.Instance!.Canvas!.transform;
        var centre = canvas.InverseTransformPoint(target.GetCenterPoint());
        var at = canvas.InverseTransformPoint(Finger.transform.position);
        Assert.Equal(centre.X + offset.X, at.X, 0.5f);
        Assert.Equal(centre.Y + offset.Y, at.Y, 0.5f);
    }

    [Fact]
    public void On_the_second_day_another_screen_than_the_kings_only_writes_the_wrong_screen_line_and_the_finger_waits()
    {
        using var host = MainKingdom(wave: 1);
        var adviser = new TutorialPlayer(host);
        Assert.StartsWith("How wonderful!", adviser.TapUntilDay()[0]);
        var day = (UIMainScreen)UIController.Instance!.GetCurrentScreen()!;
        AssertFingerOn(day.playerInfoButton!.GetComponent<UIRect>()!, new Vector2(0, 15));

        // Starting the night opens a screen other than the one awaited. The stage has to stay at 1
        // and the finger's wait go unanswered, with one line in the log.
        new KingDriver(host).StartNight();
        Assert.Equal(1, Manager.CurrentStage);
        Assert.Equal([TutorialManager.WrongScreenLine], host.log.Errors);
    }

    [Fact]
    public void A_wait_the_player_passed_by_on_one_day_does_not_move_the_next_days_sequence_on()
    {
        using var host = MainKingdom(wave: 1);
        var driver = new KingDriver(host);
        new TutorialPlayer(host).TapUntilDay();
        driver.StartNight();
        // Ends the night without a fight, since only the change of day matters here.
        Level.Instance!.LevelWin();
        Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UIWinScreen, 2f));
        driver.PressContinue();

        // The third day's first stage waits for the king's screen, as the second day's did.
        var screen = OpenKingScreen(host);
        Assert.Equal(5, Manager.Stages.Count);
        // One opening of the king's screen must move the sequence by one stage, from 0 to 1. A
        // wait left over from the second day could have moved it further.
        Assert.Equal(1, Manager.CurrentStage);
        host.StepSeconds(0.15f);
        AssertFingerOn(screen.GetFirstWeaponCell()!.GetComponent<UIRect>()!, Vector2.Zero);
    }

    [Fact]
    public void On_the_third_day_a_weapon_already_at_level_two_passes_the_upgrade_stage_by_itself()
    {
        // The last argument is the level; the bows in the inventory have 0 there.
        using var host = MainKingdom(wave: 2, worn: new InventoryItem("hunting-bow", 0, 2));
        var screen = OpenKingScreen(host);
        Assert.Equal(1, Manager.CurrentStage);
        host.StepSeconds(0.15f);
        AssertFingerOn(screen.weaponEquipmentSlot!, Vector2.Zero);

        host.Click(KingDriver.PathOf(Assert.Single(screen.EquipmentCells).sceneObject));
        // The click brings the upgrade stage, and the next 0.15 seconds pass it with no upgrade
        // bought, because the weapon already meets its goal.
        Assert.Equal(2, Manager.CurrentStage);
        host.StepSeconds(0.15f);
        Assert.Equal(3, Manager.CurrentStage);
        host.StepSeconds(0.15f);
        AssertFingerOn(UIController.Instance!.GetScreen<UIItemInfoPopup>().backButton!, Vector2.Zero);
    }

    [Fact]
    public void On_the_third_day_without_a_worn_weapon_the_finger_points_at_the_first_bow_of_the_grid()
    {
        using var host = MainKingdom(wave: 2);
        var screen = OpenKingScreen(host);
        host.StepSeconds(0.15f);
        // With the slot empty there is no worn weapon to point at, so the same stage falls back to
        // the grid.
        AssertFingerOn(screen.GetFirstWeaponCell()!.GetComponent<UIRect>()!, Vector2.Zero);
        Assert.Contains("Test", host.log.Texts);
    }

    [Fact]
    public void On_the_fourth_day_the_finger_moves_from_cell_to_cell_of_the_forge_then_to_the_fuse_and_the_back_buttons()
    {
        using var host = MainKingdom(wave: 3);
        // A known starting value, so that the fuse can be seen to raise it by exactly one, to 36.
        host.runtime.settings.SetInt("FlowId", 35);
        TestGame.StartAnalytics(host.runtime);
        var screen = OpenKingScreen(host);
        host.StepSeconds(0.15f);
        AssertFingerOn(screen.BlacksmithButtonRect!, Vector2.Zero);
        host.Click(KingDriver.PathOf(screen.blacksmithButton!));
        Assert.Equal(2, Manager.CurrentStage);

        host.StepSeconds(0.45f);
        // The first available cell is read anew on each pass, because every pick changes which
        // cells can still be fused and the finger follows.
        for (int pick = 0; pick < 3; pick++)
        {
            var next = screen.AvailableCellsToFuse[0].GetComponent<UIRect>()!;
            AssertFingerOn(next, Vector2.Zero);
            var at = host.ui.ScreenCenterOf(next);
            host.PointerDown(at);
            host.PointerUp(at);
            host.Step();
        }

        Assert.Equal(3, Manager.CurrentStage);
        // Three picks give two moves to a next cell; the third completes the set and ends the
        // stage instead.
        Assert.Equal(2, host.log.Count("Next cell found"));
        Assert.Contains("NextStage", host.log.Texts);
        host.StepSeconds(0.15f);
        AssertFingerOn(screen.FuseButtonRect!, Vector2.Zero);

        host.Click(KingDriver.PathOf(screen.fuseButton!));
        // The finger stays hidden while the fuse plays and returns with the following stage.
        Assert.False(Finger.sceneObject.activeSelf);
        Assert.Equal(36, host.runtime.settings.GetInt("FlowId"));
        Assert.True(host.RunUntil(() => Manager.CurrentStage == 4, 5f), "the fuse's animation did not end the stage");
        host.StepSeconds(0.15f);
        Assert.True(Finger.sceneObject.activeSelf);
        host.Click(KingDriver.PathOf(screen.backButton!));
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.Equal(4, Manager.CurrentStage);
        // The save stops at 4 too, the very stage from which the restart test below sets out.
        Assert.Equal(4, PlayerInfo.Instance!.TutorialStage.Value);
        Assert.Empty(host.log.Errors);
    }

    /// <summary>
    /// Stage 4 waits for the day screen, and a restart already stands on it. The wait must
    /// therefore end without a click and give 5 on each of the three days.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 5)]
    [InlineData(2, 4, 5)]
    [InlineData(3, 4, 5)]
    public void A_restart_on_the_day_screen_ends_a_stage_that_waits_for_it_at_once(int wave, int savedStage, int after)
    {
        using var host = MainKingdom(wave, savedStage);
        host.StepSeconds(0.15f);
        Assert.Equal(after, Manager.CurrentStage);
        // On the second day stage 5 is one more text, so a popup covers the day screen; on the
        // other two days the day screen stays in front.
        if (wave == 1)
        {
            // The second day's last text follows.
            Assert.StartsWith("My king, this is amazing!", ((UITutorialPopup)UIController.Instance!.GetCurrentScreen()!).tutorialText!.text);
        }
        else
        {
            Assert.Equal(after, PlayerInfo.Instance!.TutorialStage.Value);
            Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        }
    }
}

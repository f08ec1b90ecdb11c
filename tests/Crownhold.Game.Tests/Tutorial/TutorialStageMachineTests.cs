/*
 * Plays the guided days in booted kingdoms and checks which stage runs, what is locked and what is
 * saved. Most tests write a save, boot through a shared helper that stops before the first stage
 * begins, then step time until the manager starts it. From there the tutorial player taps popups
 * and the king driver walks to sites, while the assertions read the manager, the saved stage and
 * the screens through their singletons. A second class loads both kingdoms and checks that their
 * scenes hold the objects the stages look up by name or child index.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Tutorial;

/// <summary>The guided days' stage machine in the real kingdoms: choosing, locks, checkpoints, resuming.</summary>
public sealed class TutorialStageMachineTests
{
    /// <summary>
    /// Three frames are enough for the scene and its singletons to be up but fall short of the
    /// tenth of a second before the first stage, so callers can still see the state before it.
    /// </summary>
    private static GameHost Tutorial(Action<SettingsStore>? save = null)
    {
        var host = KingdomScenario.StartAtLoader(save: save);
        host.Step(3);
        Assert.Equal("tutorial", host.activeScene.name);
        return host;
    }

    /// <summary>
    /// Read through the singleton at every use, so it gives the new manager after a test reloads
    /// the scene.
    /// </summary>
    private static TutorialManager Manager => TutorialManager.Instance!;

    /// <summary>
    /// The stage a restart would open, with -1 for none; it can lag behind the manager's current
    /// stage.
    /// </summary>
    private static int Saved => PlayerInfo.Instance!.TutorialStage.Value;

    /// <summary>
    /// Null whenever the current screen is not the popup, so a StartsWith check also proves that
    /// the popup is showing.
    /// </summary>
    private static string? PopupText => (UIController.Instance!.GetCurrentScreen() as UITutorialPopup)?.tutorialText?.text;

    /// <summary>
    /// Pointers go by child order: 0 is the castle to build, 1 house_2, 2 house_1, 4 the flag, 5
    /// its zone, 6 the castle upgrade and 7 the tower. Reordering the children in the scene breaks
    /// these tests.
    /// </summary>
    private static SceneObject Pointer(GameHost host, int child) => host.activeScene.FindObject(TutorialManager.StuffName)!.transform.GetChild(child).sceneObject;

    [Fact]
    public void A_fresh_game_starts_the_first_sequence_a_tenth_of_a_second_after_the_day_with_every_building_locked()
    {
        using var host = Tutorial();
        Assert.Equal(-1, Manager.CurrentStage);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.False(UIController.Instance.GetScreen<UIMainScreen>().battleButton!.activeSelf);

        host.StepSeconds(0.1f);
        Assert.Equal(0, Manager.CurrentStage);
        Assert.StartsWith("Greetings, Your Majesty!", PopupText);
        // A lock of 1 lets a building reach level 1 and no further; -1 means no lock.
        Assert.All(SceneQuery.FindAll<Building>(includeInactive: true), b => Assert.Equal(1, b.UpgradeLockedLevel));
        Assert.All(host.activeScene.FindObject(TutorialManager.StuffName)!.transform.Children, c => Assert.False(c.sceneObject.activeSelf));
    }

    [Fact]
    public void A_run_that_skips_the_guided_days_holds_nothing_back()
    {
        using var host = KingdomScenario.StartAtLoader(save: _ => { });
        // Skipping is set on the runtime before the kingdom loads, and the half second below is
        // well past the usual start delay, so a sequence that still ran would show.
        TutorialManager.Skip(host.runtime);
        host.LoadScene("tutorial");
        host.Step(3);
        host.StepSeconds(0.5f);
        var day = Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.True(day.battleButton!.activeSelf);
        Assert.Equal(-1, Manager.CurrentStage);
        Assert.All(SceneQuery.FindAll<Building>(includeInactive: true), b => Assert.Equal(-1, b.UpgradeLockedLevel));
    }

    [Fact]
    public void Checkpoints_are_saved_as_the_stages_pass_and_a_restart_resumes_after_the_last_one()
    {
        using var host = Tutorial();
        var adviser = new TutorialPlayer(host);
        var driver = new KingDriver(host);
        adviser.Tap();
        // Passing stage 0 saves nothing. The next save comes with stage 2, the castle pointer, and
        // names the stage to resume at.
        Assert.Equal(-1, Saved);
        adviser.TapUntilDay();
        Assert.Equal(2, Saved);
        Assert.True(Pointer(host, 0).activeSelf);
        Assert.True(Manager.Compass!.sceneObject.activeSelf);

        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("Castle"));
        Assert.Equal(3, Saved);
        Assert.False(Pointer(host, 0).activeSelf);
        Assert.StartsWith("Perfect! This is now your castle.", PopupText);

        // Stage 3 is no checkpoint: quitting during stage 4 goes back to stage 3's text.
        adviser.Tap();
        Assert.Equal("To generate income you need to build house buildings..", PopupText);
        Assert.Equal(3, Saved);
        host.LoadScene("tutorial");
        // The reload has no helper to step it; 0.2 s covers the delay before the saved stage
        // opens.
        host.StepSeconds(0.2f);
        Assert.Equal(3, Manager.CurrentStage);
        Assert.StartsWith("Perfect! This is now your castle.", PopupText);
    }

    /// <summary>
    /// Stage numbers begin again with each wave, so wave and stage together pick the case. With a
    /// pointer of -1 the expected string is the start of the popup's text; otherwise it serves only
    /// as the failure message.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "house_2 pointer", 1)]
    [InlineData(0, 6, "house_1 pointer", 2)]
    [InlineData(0, 7, "Great job! After completing the night", -1)]
    [InlineData(1, 1, "castle upgrade pointer", 6)]
    [InlineData(1, 3, "Great! You can move a group of warriors", -1)]
    [InlineData(2, 1, "castle upgrade pointer", 6)]
    [InlineData(2, 2, "tower pointer", 7)]
    [InlineData(2, 3, "Perfect! Now you are ready!", -1)]
    public void A_restart_with_a_saved_stage_shows_that_stage(int wave, int stage, string expected, int pointer)
    {
        using var host = Tutorial(s =>
        {
            s.SetInt("Wave", wave);
            s.SetInt("TutorialStage", stage);
            // Waves 0 and 1 give castle level 1 and wave 2 gives level 2, so the castle has the
            // level that day starts from.
            s.SetInt("tutorialCastleLevel", Math.Max(1, wave));
        });
        // Until the delay runs out the manager stands one before the saved stage: a saved 5 reads
        // 4 here and 5 after the step.
        Assert.Equal(stage - 1, Manager.CurrentStage);
        host.StepSeconds(0.1f);
        Assert.Equal(stage, Manager.CurrentStage);
        if (pointer >= 0)
        {
            Assert.True(Pointer(host, pointer).activeSelf, expected);
            Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        }
        else
        {
            Assert.StartsWith(expected, PopupText);
        }
    }

    [Fact]
    public void A_house_built_ahead_of_its_pointer_passes_its_stage_at_once_so_the_day_cannot_stall()
    {
        using var host = Tutorial(s =>
        {
            s.SetInt("TutorialStage", 5);
            s.SetInt("tutorialCastleLevel", 1);
            // house_1 already stands, so once house_2 is built stage 6 has nothing to wait for and
            // the day goes from 5 straight to 7.
            s.SetInt("tutorialHouse1Level", 1);
        });
        var driver = new KingDriver(host);
        host.StepSeconds(0.1f);
        Assert.Equal(5, Manager.CurrentStage);
        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("house_2"));
        Assert.StartsWith("Great job!", PopupText);
        Assert.Equal(7, Saved);
    }

    [Fact]
    public void The_first_days_lock_holds_the_castle_at_its_first_level_whatever_the_purse()
    {
        using var host = Tutorial(s =>
        {
            s.SetInt("TutorialStage", 5);
            s.SetInt("tutorialCastleLevel", 1);
            // With 5000 coins the price cannot be what stops the upgrade, which leaves the lock as
            // the only thing under test.
            s.SetInt("Coins", 5000);
            s.SetInt("CoinsGiven", 1);
        });
        var driver = new KingDriver(host);
        host.StepSeconds(0.1f);
        var castle = driver.Site("Castle");
        driver.WalkTo(castle.upgradeArea!.transform.position, within: 0.6f);
        host.StepSeconds(2f);
        Assert.Equal(1, castle.BuildingLevel);
        // The purse must stay whole too: a locked site may not take coins while the king stands in
        // its area.
        Assert.Equal(5000, driver.Coins);
    }

    [Fact]
    public void A_won_night_resets_the_saved_stage_and_a_lost_one_keeps_it()
    {
        foreach (bool won in new[] { true, false })
        {
            // Declared inside the loop, so the first kingdom is disposed before the second one
            // boots.
            using var host = Tutorial(s =>
            {
                s.SetInt("TutorialStage", 7);
                s.SetInt("tutorialCastleLevel", 1);
            });
            var adviser = new TutorialPlayer(host);
            // Two taps lead from stage 7 to stage 9, whose popup carries the battle button.
            // Neither step is a checkpoint, so the save still says 7.
            adviser.Tap();
            adviser.Tap();
            adviser.PressPopupBattle();
            Assert.Equal(7, Saved);
            if (won)
            {
                Level.Instance!.LevelWin();
            }
            else
            {
                Level.Instance!.LevelLose();
            }

            host.StepSeconds(1.5f);
            // A win puts both values back to -1 for the next day. After a loss the manager stays
            // at 9 but the save keeps 7, so a restart repeats the last texts before the battle.
            Assert.Equal(won ? -1 : 7, Saved);
            Assert.Equal(won ? -1 : 9, Manager.CurrentStage);
        }
    }

    [Fact]
    public void The_flag_is_raised_at_its_pointer_and_only_a_planting_inside_the_zone_moves_the_day_on()
    {
        using var host = Tutorial(s =>
        {
            s.SetInt("Wave", 1);
            s.SetInt("TutorialStage", 4);
            s.SetInt("tutorialCastleLevel", 2);
            s.SetInt("tutorialBarracksLevel", 1);
        });
        var driver = new KingDriver(host);
        host.StepSeconds(0.1f);
        Assert.Equal(4, Manager.CurrentStage);
        Assert.True(Pointer(host, 4).activeSelf);
        var flag = SceneQuery.FindFirst<Barracks>()!.Flag!;
        var zone = Pointer(host, 5).transform.Find("zone")!.position;

        // CarryFlagTo walks straight from point to point. At X -9.5 this corner keeps the king
        // clear of the castle, which the player's detour code takes to reach 7.5 from the centre.
        var west = new System.Numerics.Vector3(-9.5f, 0f, -9f);
        // Raising the flag moves stage 4 to 5; planting it 5 units short of the zone must leave
        // the day at 5.
        TutorialPlayer.CarryFlagTo(host, driver, flag, west, zone + new System.Numerics.Vector3(0f, 0f, -5f));
        Assert.Equal(5, Manager.CurrentStage);
        Assert.False(Pointer(host, 4).activeSelf);
        Assert.True(Pointer(host, 5).activeSelf);
        // Proves the miss was real: had the flag landed within the radius, the stage check above
        // would mean nothing.
        Assert.True(System.Numerics.Vector3.Distance(flag.transform.position, zone) >= TutorialManager.FlagZoneRadius);

        TutorialPlayer.CarryFlagTo(host, driver, flag, west, zone);
        Assert.Equal(6, Manager.CurrentStage);
        Assert.False(Pointer(host, 5).activeSelf);
        Assert.StartsWith("Cool! Army warriors will help you", PopupText);
        Assert.True(((UITutorialPopup)UIController.Instance!.GetCurrentScreen()!).battleButton!.activeSelf);
    }

    [Fact]
    public void The_third_days_last_popup_frees_every_building_and_shows_the_battle_button()
    {
        using var host = Tutorial(s =>
        {
            s.SetInt("Wave", 2);
            s.SetInt("TutorialStage", 3);
            s.SetInt("tutorialCastleLevel", 3);
        });
        var adviser = new TutorialPlayer(host);
        var day = UIController.Instance!.GetScreen<UIMainScreen>();
        // The popup needs a moment to appear and over a second to take a tap, so the day's button
        // is checked while the text is still up.
        adviser.WaitForPopup();
        Assert.False(day.battleButton!.activeSelf);
        adviser.TapUntilDay();
        Assert.True(day.battleButton.activeSelf);
        Assert.All(SceneQuery.FindAll<Building>(includeInactive: true), b => Assert.Equal(-1, b.UpgradeLockedLevel));
        // The stage number stays at 3 after the last text; freed locks and a visible button mark
        // the end, not a return to -1.
        Assert.Equal(3, Manager.CurrentStage);
    }

    [Fact]
    public void The_main_kingdom_holds_the_battle_button_until_the_new_castle_stands_and_past_its_guided_days_holds_nothing()
    {
        // A funnel that has reached the new land's castle step.
        using (var host = KingdomScenario.StartAtLoader(save: s =>
        {
            s.SetInt("TutorialPassed", 1);
            s.SetInt("FlowId", 26);
        }))
        {
            host.Step(3);
            var day = UIController.Instance!.GetScreen<UIMainScreen>();
            var driver = new KingDriver(host);
            new TutorialPlayer(host).TapUntilDay();
            Assert.False(day.battleButton!.activeSelf);
            Assert.False(day.playerInfoButton!.activeSelf);
            TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("Castle"));
            // Checked without another step: the button must be there as soon as the castle's level
            // has risen.
            Assert.True(day.battleButton.activeSelf);
            Assert.Equal("02_2_PlayerBuiltCastleSecondLocation", LastFlowStage(host));
            // Building the castle moves the saved flow on by one, from 26 to 27.
            Assert.Equal(27, host.runtime.settings.GetInt("FlowId"));
        }

        using var later = KingdomScenario.StartAtLoader(save: s =>
        {
            s.SetInt("TutorialPassed", 1);
            s.SetInt("Wave", 4);
        });
        later.Step(3);
        later.StepSeconds(0.5f);
        var laterDay = Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.True(laterDay.playerInfoButton!.activeSelf);
        Assert.True(laterDay.battleButton!.activeSelf);
        Assert.Equal(-1, TutorialManager.Instance!.CurrentStage);
    }

    /// <summary>
    /// Takes the newest flow event in the log and returns what follows "stage: ". It throws if no
    /// such line was logged, which fails the test.
    /// </summary>
    private static string LastFlowStage(GameHost host) =>
        host.log.Lines.Last(l => l.text.Contains("event name:flow", StringComparison.Ordinal)).text.Split("stage: ")[1];
}

/// <summary>What the guided days expect of the two kingdoms' content.</summary>
public sealed class TutorialContentTests
{
    /// <summary>
    /// The counts are tied to the child indexes the stages use, so adding or removing a pointer in
    /// a scene means changing them here.
    /// </summary>
    [Theory]
    [InlineData("tutorial", 8)]
    [InlineData("main", 1)]
    public void Each_kingdom_holds_the_manager_its_pointers_the_named_joystick_and_a_king_with_a_compass(string scene, int pointers)
    {
        using var host = KingdomScenario.StartAtLoader();
        host.LoadScene(scene);
        host.Step(2);
        Assert.Single(SceneQuery.FindAll<TutorialManager>(includeInactive: true));
        var stuff = host.activeScene.FindObject(TutorialManager.StuffName)!;
        Assert.Equal(pointers, stuff.transform.childCount);
        Assert.NotNull(UIController.Instance!.transform.Find(UITutorialPopup.JoystickName)!.sceneObject.GetComponent<Crownhold.Engine.UI.Joystick>());
        // The compass may be hidden at this point, so inactive children are searched as well.
        var compass = Level.Instance!.PlayerMovement!.GetComponentInChildren<TutorialCompass>(includeInactive: true);
        Assert.NotNull(compass);
        Assert.Same(compass, TutorialManager.Instance!.Compass);

        // Every building pointer marks the spot the compass points at (the flag's two are shown without the compass).
        for (int i = 0; i < pointers; i++)
        {
            // The pattern reads as i is (4 or 5), so just those two are excused, and only in the
            // tutorial kingdom.
            bool flagPointer = scene == "tutorial" && i is 4 or 5;
            Assert.True(flagPointer || stuff.transform.GetChild(i).Find("ArrowPivot") is not null, $"pointer {i} marks no spot");
        }

        if (scene == "tutorial")
        {
            Assert.NotNull(stuff.transform.GetChild(5).Find("zone"));
        }

        Assert.Empty(host.log.Errors);
    }
}

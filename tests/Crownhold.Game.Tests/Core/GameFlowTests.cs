/*
 * These tests run the day and night cycle end to end through a KingdomFixture: opening a scene
 * starts a day, a request or the Y key starts a night, and a win, a loss or the key ends it. They
 * check the stage, the screen on show, the saved player values and the analytics events after each
 * change. Saved state is seeded through the store callback before the scene opens, because the
 * managers read it on start. Results appear only after a delay, so time must be stepped before the
 * result screen can be inspected.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Core;

public sealed class GameFlowTests
{
    [Fact]
    public void The_first_frame_starts_a_day_and_a_night_request_starts_the_night_with_its_bookkeeping()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        Assert.IsType<DayStage>(game.flow.CurrentStage);
        Assert.IsType<UIMainScreen>(game.currentScreen);
        Assert.False(game.level.IsNight);

        int nightStarts = 0;
        // Subscribed after Open, so only the night requested below is counted.
        game.level.OnNightStart += () => nightStarts++;
        game.StartNight();

        Assert.IsType<NightStage>(game.flow.CurrentStage);
        Assert.True(game.level.IsNight);
        Assert.True(game.level.IsBattleActive);
        Assert.IsType<UIGameScreen>(game.currentScreen);
        Assert.Equal(1, nightStarts);
        Assert.Equal(1, game.player.IsNightStarted.Value);
        Assert.Equal(1, game.player.WavesPlayed.Value);
        // The funnel waits at step 1, so the first night's step is not sent yet.
        Assert.Equal(["flow", "PlayerStartedNight", "level_start"], game.eventNames);
        Assert.Equal(1, game.analytics.sends);
    }

    [Fact]
    public void The_debug_key_toggles_day_and_night_without_a_result_screen()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        int nightEnds = 0, revives = 0;
        game.level.OnNightEnd += () => nightEnds++;
        game.level.OnPlayerRevive += () => revives++;

        game.Press('Y');
        Assert.IsType<NightStage>(game.flow.CurrentStage);
        Assert.Equal(1, game.player.WavesPlayed.Value);

        game.Press('Y');
        Assert.IsType<DayStage>(game.flow.CurrentStage);
        Assert.IsType<UIMainScreen>(game.currentScreen);
        Assert.Equal((1, 1), (nightEnds, revives));
        Assert.Equal(1, game.host.log.Count("Night ended"));
        // Leaving the night by key is not a win, so the wave index stays at 0.
        Assert.Equal(0, game.level.CurrentWave);

        // Another key does nothing.
        game.Press('U');
        Assert.IsType<DayStage>(game.flow.CurrentStage);
    }

    [Fact]
    public void A_won_night_saves_the_next_night_before_announcing_it_then_shows_the_win_screen_a_real_second_later()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        game.StartNight();
        (int wave, int global)? seenAtWin = null;
        // Reads the saved values inside the event itself, so (1, 1) proves they were advanced
        // before listeners ran, not merely by the end of LevelWin.
        game.level.OnPlayerWin += () => seenAtWin = (game.player.Wave.Value, game.player.GlobalWave.Value);

        game.level.LevelWin();
        Assert.Equal((1, 1), seenAtWin);
        Assert.False(game.level.IsBattleActive);
        Assert.Equal(0, game.player.IsNightStarted.Value);

        // Real time: a slowed game still shows the result after one second.
        Time.timeScale = 0.1f;
        // The two steps add up to 1.1 real seconds but only 0.11 scaled ones, so a timer on scaled
        // time would still be waiting at the second check.
        game.host.StepSeconds(0.9f);
        Assert.IsType<UIGameScreen>(game.currentScreen);
        game.host.StepSeconds(0.2f);
        var win = Assert.IsType<UIWinScreen>(game.currentScreen);
        // The time scale is static and would otherwise carry over into whatever runs next.
        Time.timeScale = 1f;
        Assert.Equal(1, game.player.ItemGradeMisses.Value);
        Assert.True(game.host.log.Contains("!isUpperGradeItemIsGiven"));

        win.Close();
        Assert.IsType<DayStage>(game.flow.CurrentStage);
        Assert.Equal(1, game.host.log.Count("Night ended"));
        Assert.Equal(1, game.level.CurrentWave);
    }

    [Fact]
    public void Winning_the_tutorial_kingdoms_last_night_opens_the_main_kingdom_with_its_own_start_coins()
    {
        using var game = new KingdomFixture(store =>
        {
            // Wave is zero-based, so 5 is the sixth night, reported below as 1_6. CoinsGiven at 1
            // keeps the 77 coins from being topped up on opening, and FlowId 22 makes step 23 the
            // next one to be sent.
            store.SetInt("Wave", 5);
            store.SetInt("CoinsGiven", 1);
            store.SetInt("Coins", 77);
            store.SetInt("FlowId", 22);
        });
        game.Open(KingdomFixture.TutorialScene);
        game.StartNight();
        game.WinNight();

        Assert.IsType<UIKingdomDefendedScreen>(game.currentScreen);
        // The win already resets the wave and clears CoinsGiven while the popup is open; the
        // cleared flag is what lets the main kingdom grant its own start coins.
        Assert.Equal((1, 0, 0), (game.player.TutorialPassed.Value, game.player.Wave.Value, game.player.CoinsGiven.Value));
        Assert.Equal(0, game.player.ItemGradeMisses.Value);

        ((UIKingdomDefendedScreen)game.currentScreen!).Close();
        // The scene change takes effect on the next step, not inside Close.
        game.host.Step();
        Assert.Equal(2, game.host.activeScene.buildIndex);
        // The 77 coins are replaced by 30, not added to them.
        Assert.Equal(30, game.player.Coins.Value);
        Assert.Equal(1, game.player.CoinsGiven.Value);
        Assert.Equal(1, game.level.Location);
        Assert.Equal(0, game.level.CurrentWave);
        Assert.Equal(
            ["01_23_PlayerCompleted_1_6", "01_24_PlayerSawCompletionPopup", "01_25_PlayerClickedNextOnCompletionPopup", "02_1_PlayerEnteredSecondLocation"],
            game.flowStages);
    }

    [Fact]
    public void A_lost_night_stops_the_battle_and_closing_its_result_replays_the_same_night()
    {
        using var game = new KingdomFixture(store => store.SetInt("Wave", 2));
        game.Open(KingdomFixture.MainScene);
        game.StartNight();
        // A bare unit and avoidance agent stand in the scene to show that the loss switches off
        // both kinds of component.
        var grunt = new SceneObject("Grunt");
        var unit = grunt.AddComponent<Units.Unit>();
        var avoidance = grunt.AddComponent<Engine.Navigation.AvoidanceAgent>();

        game.level.LevelLose();
        Assert.True(game.level.IsPlayerLose);
        Assert.Equal(0, game.player.IsNightStarted.Value);
        // LevelLose clears the saved night flag at once, but the battle runs on until the result
        // screen opens about a second later.
        Assert.True(game.level.IsBattleActive);
        game.host.StepSeconds(1.1f);

        var lose = Assert.IsType<UILoseScreen>(game.currentScreen);
        Assert.False(game.level.IsBattleActive);
        Assert.False(unit.enabled);
        Assert.False(avoidance.enabled);
        Assert.IsType<NightStage>(game.flow.CurrentStage);
        // The night stage stays current and unfinished behind the lose screen; closing that screen
        // is what moves the game on.
        Assert.False(game.flow.CurrentStage!.ended);
        Assert.True(game.host.log.Contains("percent of health left: 0"));

        lose.Close();
        game.host.Step(2);
        Assert.Equal(KingdomFixture.MainScene, game.host.activeScene.name);
        // The wave index is unchanged after the reload, so the same night is played again.
        Assert.Equal(2, game.level.CurrentWave);
        game.StartNight();
        // WavesPlayed counts attempts, not distinct nights: the lost one and its replay make 2.
        Assert.Equal(2, game.player.WavesPlayed.Value);
    }

    [Fact]
    public void The_kings_fall_shows_the_revive_overlay()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        game.StartNight();
        // The overlay starts inactive, so the search has to include inactive objects to find it.
        var revive = UIController.Instance!.GetComponentInChildren<UIReviveScreen>(includeInactive: true)!;
        Assert.False(revive.sceneObject.activeSelf);
        game.level.PlayerDead();
        Assert.True(revive.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row gives the dial's time, a moment when it must still be running and a moment by which
    /// it must be done. The dial runs a little past its set time: with 3 s it is still going at 3.3
    /// s and finished by 3.5 s. With 0 s there is no waiting phase to check.
    /// </summary>
    [Theory]
    [InlineData(3f, 3.3f, 3.5f)]
    [InlineData(0f, 0f, 0.05f)]
    public void The_revive_dial_stands_the_king_up_once_it_has_run_its_time(float timeToStart, float notYet, float by)
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        game.StartNight();
        var revive = UIController.Instance!.GetComponentInChildren<UIReviveScreen>(includeInactive: true)!;
        revive.timeToStart = timeToStart;
        int revived = 0;
        game.level.OnPlayerRevive += () => revived++;
        game.level.PlayerDead();
        if (notYet > 0f)
        {
            game.host.StepSeconds(notYet);
            Assert.Equal(0, revived);
        }

        // Steps only the remainder, for example 3.5 - 3.3 = 0.2 s, so the total since the king
        // fell equals by.
        game.host.StepSeconds(by - notYet);
        Assert.Equal(1, revived);
        Assert.False(revive.sceneObject.activeSelf);
        // One more second shows that the finished dial does not revive him again.
        game.host.StepSeconds(1f);
        Assert.Equal(1, revived);
    }

    [Fact]
    public void Quitting_during_a_night_saves_its_time_and_progress_and_the_next_start_reports_it_closed()
    {
        var backend = new CountingBackend();
        // The block disposes the first fixture before the second opens; the shared backend is all
        // that passes between the two runs.
        using (var first = new KingdomFixture(store => store.SetInt("GlobalWave", 4), backend))
        {
            first.Open(KingdomFixture.MainScene);
            first.StartNight();
            first.host.StepSeconds(12.5f);
            first.host.Quit();
        }

        // Nothing was flushed at quit by the fixture; the float write did it.
        Assert.Equal(12, backend.durable["NightPlayTime"]);
        Assert.Equal(0f, backend.durable["NightProgress"]);
        // The flag stays set on quitting, and the next start uses it to recognise a night that was
        // cut short.
        Assert.Equal(1, backend.durable["IsNightStarted"]);

        using var second = new KingdomFixture(backend: backend);
        second.Open(KingdomFixture.MainScene);
        // Single also proves that the closed night is reported exactly once. The level number is
        // one-based, so GlobalWave 4 gives 5.
        var closed = second.analytics.events.Single(e => e.name == "level_finish");
        Assert.Equal(
            ["level_number=5", "level_name=2_1", "level_count=1", "level_loop=1", "level_random=0", "level_type=normal", "game_mode=classic", "result=game_closed", "time=12", "progress=0"],
            closed.parameters.Select(p => $"{p.Key}={p.Value}"));
        // Clearing the flag keeps a later start from reporting the same night again.
        Assert.Equal(0, second.player.IsNightStarted.Value);
    }

    [Fact]
    public void Quitting_during_a_day_saves_nothing()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        // Counted after Open, so that any writes made while opening do not blur the comparison.
        int commits = game.backend.commits;
        game.host.Quit();
        Assert.Equal(commits, game.backend.commits);
        Assert.False(game.store.HasKey("NightPlayTime"));
    }

    [Fact]
    public void A_stage_ends_once_and_before_the_next_one_starts()
    {
        var order = new List<string>();
        var first = new RecordingStage("first", order);
        first.Start(() => order.Add("first callback"));
        first.End();
        // The second End must add nothing: neither OnEnd nor the callback may run twice.
        first.End();
        Assert.Equal(["first start", "first end", "first callback"], order);
        Assert.True(first.ended);
    }

    [Fact]
    public void Stage_tags_match_their_exact_kind_only()
    {
        var battle = new StageInfo(typeof(NightStage), [new StageTagBattle()]);
        var derived = new StageInfo(typeof(NightStage), [new LateBattle()]);
        Assert.True(battle.HasTag<StageTagBattle>());
        Assert.False(battle.HasTag<StageTag>());
        // A tag matches neither through its base type nor through a derived one, so subclassing a
        // tag gives a stage a different kind.
        Assert.False(derived.HasTag<StageTagBattle>());
        // A default StageInfo has had no tag list assigned, and HasTag must answer false instead
        // of throwing.
        Assert.False(default(StageInfo).HasTag<StageTagBattle>());
    }

    [Fact]
    public void The_main_game_mode_toggles_its_flow_and_a_won_night_simply_leads_to_the_next_day()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        // The mode drives the flow alone here: the flow's own key check is switched off.
        game.flow.enabled = false;
        var mode = new SceneObject("Mode").AddComponent<MainGameMode>();
        mode.flow = game.flow;
        game.Press('Y');
        var night = Assert.IsType<NightStage>(game.flow.CurrentStage);
        game.Press('Y');
        Assert.IsType<DayStage>(game.flow.CurrentStage);

        mode.StartNight();
        ((NightStage)game.flow.CurrentStage!).onNightEnded();
        Assert.IsType<DayStage>(game.flow.CurrentStage);
        Assert.True(night.ended);
    }

    private sealed class LateBattle : StageTagBattle
    {
    }

    /// <summary>
    /// Writes its start and end into the caller's list, so stage hooks and callbacks can be
    /// compared in one sequence.
    /// </summary>
    private sealed class RecordingStage(string label, List<string> order) : GameStage
    {
        protected override void OnStart() => order.Add(label + " start");

        protected override void OnEnd() => order.Add(label + " end");
    }
}

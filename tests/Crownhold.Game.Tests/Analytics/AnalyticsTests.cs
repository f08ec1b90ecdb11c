/*
 * Pins down the analytics the game sends: event names, parameter order and values, debug lines,
 * and the moments when events are sent or the funnel counter is saved. KingdomFixture records
 * events, sends and log texts while the static AnalyticsManager and FlowAnalytics do the work. The
 * first tests call these two directly; the later ones seed the saved values, open a kingdom and
 * play a night, so the game itself raises the events.
 */
using Crownhold.Game.Analytics;
using Crownhold.Game.Tests.Fixtures;

namespace Crownhold.Game.Tests.Analytics;

public sealed class AnalyticsTests
{
    private static readonly string NL = Environment.NewLine;

    [Fact]
    public void Level_start_lists_its_seven_parameters_one_per_line_in_order_and_sends_at_once()
    {
        using var game = new KingdomFixture();
        // The level index counts from zero and is reported from one, so 4 becomes level_number 5.
        AnalyticsManager.LevelStart(4, "2_3", 9, 2);

        string expected = "AnalyticsDebug: event name:level_start params: level_number: 5" + NL + "level_name: 2_3" + NL
            + "level_count: 9" + NL + "level_loop: 2" + NL + "level_random: 0" + NL + "level_type: normal" + NL + "game_mode: classic";
        Assert.Equal(expected, game.host.log.Texts.Single());
        var sent = game.analytics.events.Single();
        Assert.Equal("level_start", sent.name);
        Assert.Equal([5, "2_3", 9, 2, 0, "normal", "classic"], sent.parameters.Select(p => p.Value));
        // The number must stay an int and not turn into text, which the debug line above could not
        // show.
        Assert.IsType<int>(sent.parameters[0].Value);
        Assert.Equal(1, game.analytics.sends);
    }

    [Fact]
    public void Level_finish_adds_result_time_and_progress_after_the_seven()
    {
        using var game = new KingdomFixture();
        AnalyticsManager.LevelFinish(0, "1_2", 3, 1, "lose", 41, 37);
        var sent = game.analytics.events.Single();
        Assert.Equal(
            ["level_number", "level_name", "level_count", "level_loop", "level_random", "level_type", "game_mode", "result", "time", "progress"],
            sent.parameters.Select(p => p.Key));
        // The first seven parameters are those shared with level_start, so skipping them leaves
        // the result, time and progress.
        Assert.Equal(["lose", 41, 37], sent.parameters.Skip(7).Select(p => p.Value));
        Assert.Equal(1, game.analytics.sends);
    }

    [Fact]
    public void A_flag_event_writes_its_single_parameter_on_the_debug_line()
    {
        using var game = new KingdomFixture();
        AnalyticsManager.SendEvent("PlayerRaisedFlag", "location", 1);
        Assert.Equal("AnalyticsDebug: event name:PlayerRaisedFlag params: location: 1", game.host.log.Texts.Single());
        // A plain event is recorded without forcing a send, unlike the level events.
        Assert.Equal(0, game.analytics.sends);
    }

    [Fact]
    public void Funnel_steps_are_sent_in_order_only_never_twice_and_the_counter_is_saved_at_once()
    {
        using var game = new KingdomFixture();
        Assert.Equal(0, FlowAnalytics.CurrentFlowId);
        // Step 1 comes while the counter is still 0, so it is dropped and not kept for later.
        FlowAnalytics.Send("01_2_PlayerTouchedJoystickFirstTime", 1);
        Assert.Empty(game.analytics.events);

        FlowAnalytics.Send("01_1_PlayerStartedGame", 0);
        // The first call moved the counter to 1, so the same step with id 0 no longer matches and
        // is ignored.
        FlowAnalytics.Send("01_1_PlayerStartedGame", 0);
        Assert.Equal(["01_1_PlayerStartedGame"], game.flowStages);
        Assert.Equal(1, FlowAnalytics.CurrentFlowId);
        Assert.True(FlowAnalytics.IsEventRequired(1));
        // Looks in the backend's durable values, so the counter must already be written without
        // any further save.
        Assert.Equal(1, game.backend.durable["FlowId"]);
        Assert.Equal("AnalyticsDebug: event name:flow params: stage: 01_1_PlayerStartedGame", game.host.log.Texts.Single());
    }

    [Fact]
    public void The_counter_is_read_from_the_saved_value_at_start_up()
    {
        var backend = new CountingBackend();
        // Set before the fixture exists, because the counter is read while the game starts.
        backend.durable["FlowId"] = 12;
        using var game = new KingdomFixture(backend: backend);
        Assert.Equal(12, FlowAnalytics.CurrentFlowId);
    }

    /// <summary>
    /// The id is the step's place in the whole funnel, counted from 0. At 24 the first entry step
    /// matches and moves the counter to 25, which lets the second one follow; at 25 only the second
    /// matches, and at 12 or 26 neither does.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "01_1_PlayerStartedGame" })]
    [InlineData(12, new string[0])]
    [InlineData(24, new[] { "01_25_PlayerClickedNextOnCompletionPopup", "02_1_PlayerEnteredSecondLocation" })]
    [InlineData(25, new[] { "02_1_PlayerEnteredSecondLocation" })]
    [InlineData(26, new string[0])]
    public void Opening_a_kingdom_reports_its_entry_steps_when_their_turn_has_come(int flowId, string[] expected)
    {
        using var game = new KingdomFixture(store => store.SetInt("FlowId", flowId));
        game.Open(flowId == 0 ? KingdomFixture.TutorialScene : KingdomFixture.MainScene);
        Assert.Equal(expected, game.flowStages);
    }

    /// <summary>
    /// The saved FlowId has to equal the id of the night's start step, otherwise nothing is
    /// reported. 01_6 has id 5; chapter 02 begins at id 25, so 02_3 is 27 and 02_12 is 36. The
    /// start moves the counter on by one, which makes the completion step due.
    /// </summary>
    [Theory]
    [InlineData(KingdomFixture.TutorialScene, 0, 5, "01_6_PlayerStarted_1_1", "01_7_PlayerCompleted_1_1")]
    [InlineData(KingdomFixture.TutorialScene, 5, 21, "01_22_PlayerStarted_1_6", "01_23_PlayerCompleted_1_6")]
    [InlineData(KingdomFixture.MainScene, 0, 27, "02_3_PlayerStarted_2_1", "02_4_PlayerCompleted_2_1")]
    [InlineData(KingdomFixture.MainScene, 3, 36, "02_12_PlayerStarted_2_4", "02_13_PlayerCompleted_2_4")]
    public void A_night_reports_its_start_and_completion_steps(string scene, int night, int flowId, string started, string completed)
    {
        using var game = new KingdomFixture(store =>
        {
            store.SetInt("Wave", night);
            store.SetInt("FlowId", flowId);
            store.SetInt("TutorialPassed", 1);
        });
        game.Open(scene);
        game.StartNight();
        game.level.LevelWin();
        Assert.Equal([started, completed], game.flowStages);
    }

    [Fact]
    public void A_night_reports_its_number_weapon_and_level_events_with_the_saved_counts()
    {
        // The saved counts start from zero and are reported plus one: Wave 21 as 2_22, GlobalWave
        // 27 as level_number 28 and WavesPlayed 30 as level_count 31.
        using var game = new KingdomFixture(store =>
        {
            store.SetInt("Wave", 21);
            store.SetInt("GlobalWave", 27);
            store.SetInt("WavesPlayed", 30);
            store.SetInt("FlowId", 38);
        });
        game.Open(KingdomFixture.MainScene);
        game.StartNight();
        // The time is reported in whole seconds with the fraction dropped, so 3.5 seconds become
        // time=3.
        game.host.StepSeconds(3.5f);
        game.level.LevelWin();

        // Joins an event's parameters into one text, which checks names, values and order
        // together; Single also fails if the event was sent twice.
        string Params(string name) => string.Join(",", game.analytics.events.Single(e => e.name == name).parameters.Select(p => $"{p.Key}={p.Value}"));
        Assert.Equal("night_number=2_22,weapon_equipped=NONE", Params("PlayerStartedNight"));
        // Night 21 of twenty with the last five repeating is wave 16 of its second loop.
        Assert.Equal("level_number=28,level_name=2_17,level_count=31,level_loop=2,level_random=0,level_type=normal,game_mode=classic", Params("level_start"));
        Assert.Equal("night_number=2_17,weapon_equipped=NONE", Params("PlayerWonNight"));
        // The finish carries the saved night, 2_22, while level_start and PlayerWonNight carry the
        // repeated wave, 2_17. Dashboards or code that pair the events can't rely on the name
        // alone.
        Assert.Equal(
            "level_number=28,level_name=2_22,level_count=31,level_loop=2,level_random=0,level_type=normal,game_mode=classic,result=win,time=3,progress=100",
            Params("level_finish"));
        Assert.Equal(["PlayerStartedNight", "level_start", "PlayerWonNight", "level_finish"], game.eventNames);
    }
}

/*
 * Lets the computer play whole nights through AutoplayCampaign.Run and checks the report, the
 * recording and its replay. RecordedNight plays one night with a fixed seed, and the tests that
 * need a real run read its report and recording without changing them. A recording holds steps of
 * inputs with frame counts, and checksums taken along the way. Replay.Run feeds the steps back,
 * compares the checksums and stops where they differ. A replay is accepted only for the content
 * hash and game version it was recorded with.
 */
using System.Text.Json;
using Crownhold.Game.DevTools.Autoplay;
using Crownhold.Game.Tests.App;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Autoplay;

/// <summary>One recorded night of the main kingdom, shared by the tests that need a real run.</summary>
public sealed class RecordedNight
{
    /// <summary>
    /// Runs once for the test class, as xUnit creates a class fixture a single time. The recording
    /// is made first because the campaign fills it while playing.
    /// </summary>
    public RecordedNight()
    {
        recording = NewRecording(seed);
        report = AutoplayCampaignTests.Play("economy", 1, seed, recording);
    }

    public const int seed = 5;

    public InputRecording recording { get; }

    public CampaignReport report { get; }

    /// <summary>
    /// Gives a recording with its header only; steps and checksums are still empty. The seed here
    /// must equal the one passed to Play, or a replay would start from another state.
    /// </summary>
    public static InputRecording NewRecording(int seed) => new()
    {
        gameVersion = InputRecording.CurrentGameVersion,
        seed = seed,
        contentHash = AutoplayCampaignTests.ContentHash,
        kingdom = "main",
    };
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, and the class fixture
/// hands the same recorded night to the tests here.
/// </summary>
[Collection(AutoplayCollection.Name)]
public sealed class AutoplayCampaignTests(RecordedNight recorded) : IClassFixture<RecordedNight>
{
    /// <summary>
    /// Hashing the content is put off to the first use and then done once for all runs in this
    /// process.
    /// </summary>
    private static readonly Lazy<string> contentHash = new(() => InputRecording.HashContent(KingdomScenario.Content.root));

    internal static string ContentHash => contentHash.Value;

    /// <summary>
    /// Plays the given number of nights with the named strategy, which has to exist. Without a
    /// recording the run leaves only its report.
    /// </summary>
    internal static CampaignReport Play(string strategy, int nights, int seed, InputRecording? recording = null, string kingdom = "main") =>
        AutoplayCampaign.Run(KingdomScenario.Content, new AutoplaySettings(kingdom, AutoplayStrategy.Find(strategy)!, nights, seed, ContentHash), recording);

    [Fact]
    public void A_night_played_by_the_economy_strategy_builds_wins_and_keeps_its_books()
    {
        var report = recorded.report;
        Assert.Null(report.stoppedBecause);
        var night = Assert.Single(report.nights);
        Assert.True(night.won, "the first night was lost");
        Assert.True(night.buildingLevels["Castle"] >= 1, "the castle was not built on the first day");
        Assert.True(night.spent > 0);
        Assert.True(night.enemiesSpawned > 0);
        // Equal counts mean that no enemy was left alive when the night ended.
        Assert.Equal(night.enemiesSpawned, night.enemiesKilled);
        Assert.True(night.nightSeconds > 1f);
        // A lowest health of at least 1 shows that the castle stood through the whole night.
        Assert.InRange(night.castleLowestHealth, 1f, night.castleMaxHealth);
        Assert.Contains(night.itemsReceived, i => i.StartsWith("weapon-scrolls", StringComparison.Ordinal));
    }

    [Fact]
    public void From_a_fresh_save_the_computer_follows_the_adviser_through_the_tutorial_kingdom_into_the_main_one()
    {
        // The economy strategy alone would spend the first day's coins on sites the adviser does not ask
        // for, and could not pay for the castle and the barracks he asks for on the second day.
        var report = Play("economy", 7, 11, kingdom: "tutorial");
        Assert.True(report.stoppedBecause is null, report.stoppedBecause);
        Assert.True(report.kingdomDefended, "the tutorial kingdom's defended card never came");
        // Six nights belong to the tutorial kingdom and the seventh to the main one, so the move
        // between them happens inside this single run.
        Assert.Equal(["tutorial", "tutorial", "tutorial", "tutorial", "tutorial", "tutorial", "main"], report.nights.Select(n => n.kingdom));
        Assert.All(report.nights, n => Assert.True(n.won, $"night {n.night} was lost"));

        // What the adviser asked for on his three days stands before the third night.
        var third = report.nights[2].buildingLevels;
        Assert.Equal(3, third["Castle"]);
        Assert.Equal(1, third["Barracks"]);
        Assert.True(third["tower (1)"] >= 1 && third["house_1"] >= 1 && third["house_2"] >= 1);

        // On the guided days nothing but his asks was bought: castle and two houses, then the castle's level and the barracks.
        Assert.Equal(100, report.nights[0].coinsAtBattle);
        // Buildings other than the three named may be listed, but their levels must add up to 0.
        Assert.Equal(0, report.nights[0].buildingLevels.Where(b => b.Key is not ("Castle" or "house_1" or "house_2")).Sum(b => b.Value));
    }

    [Fact]
    public void The_same_seed_and_strategy_give_the_same_report_and_recording_twice()
    {
        var again = RecordedNight.NewRecording(RecordedNight.seed);
        var report = Play("economy", 1, RecordedNight.seed, again);
        // Comparing the written JSON covers nested lists and dictionaries by value, where
        // comparing the objects might only compare references.
        Assert.Equal(JsonSerializer.Serialize(recorded.report), JsonSerializer.Serialize(report));
        Assert.Equal(recorded.recording.Write(), again.Write());
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_checksums()
    {
        // Going through the text form puts the writer and the parser under test along with the
        // replay.
        var text = recorded.recording.Write();
        var loaded = InputRecording.Parse(text);
        Assert.Equal(recorded.recording.FrameCount, loaded.FrameCount);
        // At least one checksum must belong to night 1; otherwise the replay could match without
        // the night being compared.
        Assert.Contains(loaded.checksums, c => c.night == 1);

        var result = Replay.Run(KingdomScenario.Content, loaded, ContentHash);
        Assert.True(result.Matched, result.divergence);
        Assert.Equal(loaded.FrameCount, result.frames);
        Assert.Equal(loaded.checksums.Count, result.checksumsMatched);
        Assert.Equal(1, result.nightsEnded);
    }

    [Fact]
    public void A_night_recorded_in_this_process_replays_clean_in_a_fresh_game_process()
    {
        // This process has built and dropped many physics worlds before the night, and it hashes with
        // its own seed; the game process starts fresh. Fallen bodies and coins must land alike in both.
        string dir = Path.Combine(Path.GetTempPath(), "crownhold-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "night.rec");
            // Save has to create the folder, since nothing before it does.
            recorded.recording.Save(path);
            var (code, stdout, stderr) = GameProcess.Run("--replay", path, "--data-dir", dir);
            // Passing both outputs as the message shows the child's own account when the replay
            // fails.
            Assert.True(code == 0, stdout + stderr);
            Assert.Contains($"The replay matches the recording: {recorded.recording.FrameCount} frames, 1 nights", stdout);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_replay_with_an_input_left_out_reports_the_frame_where_it_went_its_own_way()
    {
        var source = recorded.recording;
        var edited = RecordedNight.NewRecording(source.seed);
        // Finds the first step in which the stick is really pushed, as leaving out an input
        // without a direction might change nothing. If there were none, the index would be -1, no
        // step would be edited and the check for a mismatch below would fail.
        int firstStick = source.steps.FindIndex(s => s.inputs.Any(i => i is RecordedInput.Joystick { direction: not null }));
        // Adds up the frames of the steps before the edited one. With steps of 10 and 5 frames
        // ahead of it, the edit is at frame 15.
        long frameOfEdit = source.steps.Take(firstStick).Sum(s => (long)s.frames);
        for (int i = 0; i < source.steps.Count; i++)
        {
            // The with expression copies the step, so the shared recording stays whole for the
            // other tests. Only the inputs go; the frame count stays, so later steps keep their
            // time.
            edited.steps.Add(i == firstStick ? source.steps[i] with { inputs = [] } : source.steps[i]);
        }

        // The checksums still describe the unedited run, and that is what the replay must come to
        // disagree with.
        edited.checksums.AddRange(source.checksums);
        var result = Replay.Run(KingdomScenario.Content, InputRecording.Parse(edited.Write()), ContentHash);
        Assert.False(result.Matched);
        Assert.Contains("differs at frame", result.divergence);
        // The state is compared at checkpoints, so the difference shows after the edit but no
        // later than one checkpoint interval beyond it.
        Assert.True(result.frames > frameOfEdit && result.frames <= frameOfEdit + PlayerHands.CheckpointFrames, $"stopped at frame {result.frames}, the edit was at {frameOfEdit}");
    }

    [Fact]
    public void A_recording_made_on_other_content_or_by_another_version_is_refused()
    {
        var text = recorded.recording.Write();
        var other = InputRecording.Parse(text);
        var error = Assert.Throws<RecordingException>(() => Replay.Run(KingdomScenario.Content, other, "0123456789abcdef"));
        Assert.Contains("other game content", error.Message);

        // The content hash is the right one here, so the version is what gets the recording
        // refused.
        var older = new InputRecording { gameVersion = "0.0.1", seed = 1, contentHash = ContentHash };
        Assert.Contains("game version 0.0.1", Assert.Throws<RecordingException>(() => Replay.CheckMadeFor(older, ContentHash)).Message);
    }
}

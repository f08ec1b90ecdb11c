/*
 * Runs the game executable through GameProcess.Run on a prepared data folder or content copy, then
 * checks the exit code, the printed text and the settings database left behind. xUnit builds a new
 * instance for each test, so the tests do not share a folder, and Dispose removes it afterwards.
 * The database is written before a run or read after it, never while the game has it open.
 */
using Crownhold.Engine.Content;
using Crownhold.Engine.Storage;
using Crownhold.Game.Tests.Fixtures;
using Microsoft.Data.Sqlite;

namespace Crownhold.Game.Tests.App;

/// <summary>The command line and start-up on hostile saves and content, run as the real executable.</summary>
public sealed class StartUpFaultTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-startup-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(folder, "data", DataFolder.SettingsFileName);

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_out_of_range_coin_count_no_longer_stops_the_game_and_the_rest_of_the_save_is_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        // Without pooling the connection lets go of the file at the end of the block, before the
        // game opens it and Dispose deletes the folder.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // 3000000000 fits SQLite's 64-bit integers but exceeds int.MaxValue, 2147483647. The
            // other two rows are in range and have to survive the bad one.
            command.CommandText = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
                "INSERT INTO settings VALUES ('Coins', 0, 3000000000), ('GlobalWave', 0, 7), ('TutorialPassed', 0, 1);";
            command.ExecuteNonQuery();
        }

        var (code, _, stderr) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", Path.GetDirectoryName(DbPath)!);

        Assert.Equal(0, code);
        Assert.Contains("error: Settings key 'Coins' holds 3000000000, which cannot be read as a whole number;", stderr);
        Assert.DoesNotContain("Exception", stderr);
        using var store = SettingsStore.OpenFile(DbPath);
        Assert.Equal(7, store.GetInt("GlobalWave"));
        Assert.Equal(1, store.GetInt("TutorialPassed"));
    }

    [Fact]
    public void Headless_with_an_unknown_scene_gives_the_window_s_error_and_exit_2()
    {
        var (code, _, stderr) = GameProcess.Run("--headless", "--scene", "nosuch", "--frames", "1", "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Contains("error: There is no scene 'nosuch'.", stderr);
        // Stack trace lines in .NET start with this text, so its absence shows that the error was
        // reported and not thrown out of the program.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void Headless_night_presses_battle_once_the_first_day_is_up()
    {
        // The 400 frames are the budget for start-up, the first day and the press; a longer day
        // would leave WavesPlayed short of 1.
        var (code, _, _) = GameProcess.Run("--headless", "--night", "--scene", "main", "--frames", "400", "--seed", "3", "--mute", "--data-dir", Path.GetDirectoryName(DbPath)!);
        Assert.Equal(0, code);
        using var store = SettingsStore.OpenFile(DbPath);
        Assert.Equal(1, store.GetInt("WavesPlayed"));
    }

    [Fact]
    public void A_sound_that_cannot_be_made_fails_validation()
    {
        using var copy = new ContentCopy().Write("sounds/ui-click.yaml", "type: SynthSound\nlayers:\n  - { wave: Square, note: D6, attack: 0.001, sustain: 0, decay: 500 }\n");

        var (code, stdout, _) = GameProcess.Run("--validate-content", "--content", copy.root);

        Assert.Equal(2, code);
        Assert.Contains("content/sounds/ui-click.yaml(3,3): error: A sound lasts between 0 and 120 seconds, not 500.001", stdout);
        Assert.DoesNotContain("Content OK", stdout);
    }
}

/*
 * Checks what the settings database holds after a killed process, a corrupt file and a reset. Each
 * test leaves a file in its own temporary folder, lets a game process act on it or write it, and
 * reopens it with SettingsStore once that process has gone. Connections and stores are closed
 * before the next process starts, so two owners never hold the file together.
 */
using Crownhold.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Crownhold.Game.Tests.App;

public sealed class StorageDurabilityTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-durable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_process_killed_after_a_flush_keeps_the_flushed_values_and_none_of_the_later_writes()
    {
        using (var child = GameProcess.Start("--storage-selftest", folder))
        {
            // The child prints this line when its writes are in place, so the kill cannot come too
            // early. A child that stays silent fails the test after 60 seconds instead of hanging
            // it, and one that exits early gives null.
            var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("ready", ready);

            // Process.Kill sends SIGKILL on Unix: no managed code of the child runs after it.
            child.Kill();
            // Kill only asks for the end; the wait makes sure the child no longer holds the
            // database when it is opened below.
            await child.WaitForExitAsync();
        }

        var path = Path.Combine(folder, DataFolder.SettingsFileName);
        // The check runs on a plain connection before SettingsStore touches the file, so its
        // verdict is on what the killed process left.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }

        using var store = SettingsStore.OpenFile(path);
        Assert.NotNull(store.filePath);
        Assert.Equal(25, store.GetInt("Coins"));
        Assert.Equal(0.5f, store.GetFloat("NightProgress"));
        Assert.Equal("[]", store.GetString("G_Inventory"));
        Assert.False(store.HasKey("Unflushed"));
        // No copy was set aside, so the values above come from the very file the child wrote.
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void The_game_starts_on_a_corrupt_settings_file_keeping_it_aside()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataFolder.SettingsFileName);
        // A SQLite file begins with a fixed text header, which 4096 bytes of 0xAB lack. The
        // uniform fill also lets the test recognise the bytes in the file set aside.
        File.WriteAllBytes(path, [.. Enumerable.Repeat((byte)0xAB, 4096)]);

        var (code, _, stderr) = GameProcess.Run("--headless", "--frames", "2", "--data-dir", folder);

        Assert.Equal(0, code);
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.db.corrupt-*"));
        Assert.All(File.ReadAllBytes(aside), b => Assert.Equal(0xAB, b));
        Assert.Contains($"Settings file '{path}' cannot be read as a database", stderr);
        Assert.Contains($"moved it to '{aside}'", stderr);
        using var store = SettingsStore.OpenFile(path);
        Assert.NotNull(store.filePath);
    }

    [Fact]
    public void Reset_wipes_the_saved_progress()
    {
        var path = Path.Combine(folder, DataFolder.SettingsFileName);
        // The block closes the store before the game starts, so the 300 coins are on disk for the
        // reset to wipe.
        using (var store = SettingsStore.OpenFile(path))
        {
            store.SetInt("Coins", 300);
        }

        var (code, stdout, _) = GameProcess.Run("--headless", "--frames", "1", "--data-dir", folder, "--reset");
        Assert.Equal(0, code);
        Assert.Contains($"Saved progress wiped: {path}", stdout);
        using var reopened = SettingsStore.OpenFile(path);

        // The fresh tutorial kingdom may grant its start coins again, but the old 300 are gone.
        Assert.NotEqual(300, reopened.GetInt("Coins", 0));
    }
}

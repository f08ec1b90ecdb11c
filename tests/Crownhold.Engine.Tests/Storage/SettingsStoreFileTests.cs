/*
 * Exercises the settings store against real database files: when changes reach the disk, how
 * values come back by kind, and what happens when the file or folder cannot be used. The tests
 * open a store on a private temp path, change it, then open a second store on the same path,
 * because only a second reader shows what was really written. Tests that check log lines create a
 * GameHost before the store call that should log. The last test covers only the choice of data
 * folder and opens no store.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;

namespace Crownhold.Engine.Tests.Storage;

public sealed class SettingsStoreFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case, theory rows included, gets a
    /// folder of its own. Nothing is created here: OpenFile makes the folder when a test has not.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-settings-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(folder, DataFolder.SettingsFileName);

    /// <summary>
    /// Runs after each test, once its using blocks have closed their stores. The check is needed
    /// because the data folder test creates nothing and Directory.Delete throws on a missing
    /// folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Values_of_every_kind_survive_a_reopen_only_once_flushed()
    {
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            store.SetInt("Coins", 10);
            store.SetFloat("NightProgress", 0.125f);
            store.SetString("G_Inventory", "[{\"a\":1}]");
            store.SetInt("Gone", 5);
            store.Flush();
            // The delete and the 11 come after the flush, so this store sees them at once while
            // the file still holds 10 and the key.
            store.DeleteKey("Gone");
            store.SetInt("Coins", 11);
            Assert.Equal(11, store.GetInt("Coins"));
            Assert.False(store.HasKey("Gone"));

            // A second reader of the file sees only what was flushed.
            using var other = new SettingsStore(SqliteSettingsBackend.Open(DbPath));
            Assert.Equal(10, other.GetInt("Coins"));
            Assert.True(other.HasKey("Gone"));
        }

        // Dispose is the normal quit: it flushes.
        using var reopened = SettingsStore.OpenFile(DbPath);
        Assert.Equal(11, reopened.GetInt("Coins"));
        Assert.Equal(0.125f, reopened.GetFloat("NightProgress"));
        Assert.Equal("[{\"a\":1}]", reopened.GetString("G_Inventory"));
        Assert.False(reopened.HasKey("Gone"));
        // A key that was never written gives the caller's default.
        Assert.Equal(-1, reopened.GetInt("TutorialStage", -1));
    }

    [Fact]
    public void A_key_rewritten_with_another_kind_reads_back_as_the_new_kind()
    {
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            store.SetInt("k", 3);
            store.Flush();
            // Left unflushed on purpose: Dispose has to replace the int written before.
            store.SetString("k", "three");
        }

        using var reopened = SettingsStore.OpenFile(DbPath);
        Assert.Equal("three", reopened.GetString("k"));
        // The old 3 is gone, and reading a string key as an int gives the default 0.
        Assert.Equal(0, reopened.GetInt("k"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated-header")]
    public void A_corrupt_file_is_moved_aside_untouched_and_a_fresh_store_starts(string kind)
    {
        Directory.CreateDirectory(folder);
        // The garbage bytes wrap at 256: index 7 gives 270, stored as 14. The other case is a
        // correct 16-byte signature followed by 90 zero bytes, 106 in all, so a check of the
        // signature alone would accept it.
        byte[] bytes = kind == "garbage"
            ? [.. Enumerable.Range(0, 5000).Select(i => (byte)((i * 37) + 11))]
            : "SQLite format 3\0"u8.ToArray().Concat(new byte[90]).ToArray();
        File.WriteAllBytes(DbPath, bytes);

        // Must exist before OpenFile, since the error line is looked up in this host's log.
        using var host = new GameHost();
        using var store = SettingsStore.OpenFile(DbPath);
        Assert.False(store.HasKey("Coins"));
        store.SetInt("Coins", 4);
        store.Flush();

        var aside = Assert.Single(Directory.GetFiles(folder, "settings.db.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(host.log.Errors);
        Assert.StartsWith($"Settings file '{DbPath}' cannot be read as a database (", line);
        Assert.EndsWith($"moved it to '{aside}' and starting with fresh settings.", line);
        // The detour through "check" and back names the same file by another spelling. The first
        // store is still open, so the 4 comes from its Flush.
        using var check = SettingsStore.OpenFile(Path.Combine(folder, "check", "..", DataFolder.SettingsFileName));
        Assert.Equal(4, check.GetInt("Coins"));
    }

    [Fact]
    public void An_unusable_folder_gives_an_in_memory_store_and_an_error_line()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where the parent folder should be, so the folder cannot be created
        // whatever rights the user has.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "not a folder");
        using var host = new GameHost();
        using var store = SettingsStore.OpenFile(Path.Combine(blocker, DataFolder.SettingsFileName));
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, store.GetInt("a"));
        // A null path marks the store as living in memory only; the Flush above neither throws nor
        // logs a second error.
        Assert.Null(store.filePath);
        Assert.Single(host.log.Errors);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void Wiping_saved_progress_deletes_every_key_durably_with_a_log_line()
    {
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            store.SetInt("Coins", 50);
            store.SetString("G_Equipment", "{}");
        }

        using var host = new GameHost();
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            store.WipeSavedProgress();
            Assert.False(store.HasKey("Coins"));
        }

        Assert.Contains($"Saved progress wiped: {DbPath}", host.log.Texts);
        using var reopened = SettingsStore.OpenFile(DbPath);
        Assert.False(reopened.HasKey("Coins") || reopened.HasKey("G_Equipment"));
    }

    [Fact]
    public void Data_folder_follows_the_override_then_the_platform_rule()
    {
        // An explicit folder wins and is made absolute, so the expected value goes through
        // GetFullPath too.
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolder.Resolve("/tmp/x"));
        if (OperatingSystem.IsLinux())
        {
            // The variable belongs to the whole process, so it is put back in the finally block; a
            // null here removes it again.
            var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            try
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
                Assert.Equal("/srv/data/crownhold", DataFolder.Resolve());
                // A relative value is ignored and the rule falls back to .local/share under the
                // home folder.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(Path.Combine(home, ".local", "share", "crownhold"), DataFolder.Resolve());
            }
            finally
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            }
        }
    }
}

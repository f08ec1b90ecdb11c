/*
 * Puts a settings database into a bad state and checks what SettingsStore does with it: unreadable
 * values, locks, read-only files and full disks. Each test prepares the file through the
 * StorageFaults helpers, opens it with OpenFile, and then checks the values, the logged errors and
 * what is left on disk. A null filePath marks a store that plays on without writing to the file. A
 * GameHost is created before the store whose messages are checked, so that its log collects them.
 */
using System.Diagnostics;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using static Crownhold.Engine.Tests.Storage.StorageFaults;

namespace Crownhold.Engine.Tests.Storage;

/// <summary>A healthy save must never be lost to a bad value, a lock, a full disk or a read-only file.</summary>
public sealed class SettingsStoreFaultTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests from sharing a database.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "crownhold-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set after a tiny disk was really mounted on the folder, so that Dispose unmounts nothing
    /// else.
    /// </summary>
    private bool mounted;

    private string DbPath => Path.Combine(folder, DataFolder.SettingsFileName);

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            // Write access has to come back before anything can be deleted. The folder itself is
            // included because one test makes all of it read-only.
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Append(folder))
            {
                MakeReadOnly(entry, false);
            }

            if (mounted)
            {
                // Comes before the delete, since a folder cannot be removed while a disk is
                // mounted on it.
                Unmount(folder);
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds a label, the stored kind, the stored value and the expected end of the error
    /// message. Kind 0 is read as an int, 1 as a float and 2 as text. For example, 3,000,000,000
    /// fits SQLite's 64-bit integer but is above the Int32 limit of 2,147,483,647, so it cannot be
    /// read as an int.
    /// </summary>
    public static TheoryData<string, object, object?, string> BadRows => new()
    {
        { "int above Int32", 0L, 3_000_000_000L, "holds 3000000000, which cannot be read as a whole number" },
        { "int at Int64 max", 0L, long.MaxValue, "holds 9223372036854775807, which cannot be read as a whole number" },
        { "real under the int kind", 0L, 1e300, "holds 1E+300, which cannot be read as a whole number" },
        { "text under the int kind", 0L, "ten", "holds the text \"ten\", which cannot be read as a whole number" },
        { "float beyond Single", 1L, 1e300, "holds 1E+300, which cannot be read as a number" },
        { "null value", 2L, null, "holds no value, which cannot be read as text" },
        { "unknown kind", 99_999_999_999L, 5L, "has an unknown kind 99999999999" },
        { "text kind", "int", 5L, "has an unknown kind the text \"int\"" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void An_unreadable_value_is_set_aside_and_only_its_key_falls_back_to_its_default(string label, object kind, object? value, string problem)
    {
        WriteRows(DbPath, "WAL", ("Coins", kind, value), ("Wave", 0L, 3L), ("NightProgress", 1L, 0.25), ("G_Inventory", 2L, "[]"));

        using var host = new GameHost();
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            Assert.NotNull(store.filePath);
            // The caller's default is returned for the bad key, while the three rows beside it
            // keep their values.
            Assert.Equal(10, store.GetInt("Coins", 10));
            Assert.Equal(3, store.GetInt("Wave"));
            Assert.Equal(0.25f, store.GetFloat("NightProgress"));
            Assert.Equal("[]", store.GetString("G_Inventory"));
            Assert.Equal($"Settings key 'Coins' {problem}; the game uses its default for it and keeps the rest of the save.", Assert.Single(host.log.Errors));
            // Writes a good value under the same key, to show that the key is usable again and
            // that the set-aside copy is kept beside it.
            store.SetInt("Coins", 12);
        }

        using (var connection = Connect(DbPath))
        {
            // The original value must be kept unchanged. A database null comes back as DBNull, not
            // as a C# null.
            Assert.Equal(value ?? DBNull.Value, Scalar(connection, "SELECT value FROM set_aside WHERE key = 'Coins'"));
            Assert.Equal(problem, Scalar(connection, "SELECT reason FROM set_aside WHERE key = 'Coins'"));
        }

        // Clears the first report, so the check below shows that opening the file again does not
        // repeat it.
        host.log.Clear();
        using var reopened = SettingsStore.OpenFile(DbPath);
        Assert.Equal(12, reopened.GetInt("Coins"));
        Assert.Empty(host.log.Errors);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        // The label just names the case in the test list; the discard counts as using the
        // parameter.
        _ = label;
    }

    [Fact]
    public void A_second_bad_value_later_is_set_aside_beside_the_first()
    {
        WriteRows(DbPath, "WAL", ("Coins", 0L, 3_000_000_000L));
        SettingsStore.OpenFile(DbPath).Dispose();
        WriteRows(DbPath, "WAL", ("Coins", 0L, 4_000_000_000L));
        SettingsStore.OpenFile(DbPath).Dispose();

        using var connection = Connect(DbPath);
        // 3,000,000,000 and 4,000,000,000 add up to 7,000,000,000 only if both rows are there. Had
        // the second replaced the first, the sum would be 4,000,000,000.
        Assert.Equal(7_000_000_000L, Scalar(connection, "SELECT sum(value) FROM set_aside WHERE key = 'Coins'"));
    }

    [Fact]
    public void A_file_locked_by_another_program_is_not_corruption()
    {
        WriteRows(DbPath, "WAL", ("Coins", 0L, 40L));
        using var host = new GameHost();
        using (var other = Connect(DbPath))
        {
            Exec(other, "PRAGMA locking_mode=EXCLUSIVE");
            Exec(other, "UPDATE settings SET value = 41 WHERE key = 'Coins'");

            using var store = SettingsStore.OpenFile(DbPath, lockWaitMilliseconds: 50);
            Assert.Null(store.filePath);
            Assert.Equal(10, store.GetInt("Coins", 10));
            Assert.StartsWith($"Settings file '{DbPath}' is locked by another program (", Assert.Single(host.log.Errors));
            // This store is not tied to the file, so 999 must be dropped. The reopened store has
            // to read the 41 written by the other program.
            store.SetInt("Coins", 999);
            store.Flush();
        }

        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        using var reopened = SettingsStore.OpenFile(DbPath);
        Assert.Equal(41, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_flush_against_a_held_write_lock_gives_up_at_once_and_retries_at_the_next_flush()
    {
        WriteRows(DbPath, "WAL", ("Coins", 0L, 40L));
        using var host = new GameHost();
        using var store = SettingsStore.OpenFile(DbPath);
        using (var other = Connect(DbPath))
        {
            // The store is already open here, so unlike in the test above it keeps its file and
            // just cannot write to it for now.
            Exec(other, "BEGIN EXCLUSIVE");
            store.SetInt("Coins", 50);
            var clock = Stopwatch.StartNew();
            store.Flush();
            store.Flush();

            // Guards the 30-second default wait of the library, not a speed figure.
            Assert.InRange(clock.ElapsedMilliseconds, 0, 900);
            Assert.True(store.hasUnflushedChanges);
            // Both failures are counted but a single error is logged, so a lasting lock does not
            // fill the log.
            Assert.Equal(2, store.failedFlushes);
            Assert.StartsWith("Saving settings failed: ", Assert.Single(host.log.Errors));
            Exec(other, "ROLLBACK");
        }

        // The rollback released the lock, and the pending 50 is written without being set again.
        store.Flush();
        Assert.False(store.hasUnflushedChanges);
        Assert.Contains("Settings saved again after 2 failed attempt(s).", host.log.Texts);
        using var check = Connect(DbPath);
        Assert.Equal(50L, Scalar(check, "SELECT value FROM settings WHERE key = 'Coins'"));
    }

    [Theory]
    [InlineData("DELETE", false)]
    [InlineData("WAL", false)]
    [InlineData("DELETE", true)]
    [InlineData("WAL", true)]
    public void A_read_only_save_is_played_with_its_values_and_left_as_it_is(string journalMode, bool wholeFolder)
    {
        WriteRows(DbPath, journalMode, ("Coins", 0L, 77L), ("G_Inventory", 2L, "[1]"));
        // Comparing all bytes also catches changes that leave the values alone, such as a new
        // table or another journal mode.
        var before = File.ReadAllBytes(DbPath);
        // With the whole folder read-only SQLite cannot create its journal files beside the
        // database either, which is a different failure from a read-only file.
        MakeReadOnly(wholeFolder ? folder : DbPath, true);

        using var host = new GameHost();
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            Assert.Null(store.filePath);
            Assert.Equal(77, store.GetInt("Coins"));
            Assert.Equal("[1]", store.GetString("G_Inventory"));
            Assert.StartsWith($"Settings file '{DbPath}' cannot be written (", Assert.Single(host.log.Errors));
            // The change may live in memory, but the flush must neither throw nor touch the file.
            store.SetInt("Coins", 1);
            store.Flush();
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_full_disk_keeps_the_save_where_it_is_and_plays_with_its_values()
    {
        // Without root there is no tiny disk to fill; the read-only cases cover the same path.
        if (!MountTinyDisk(folder, 256))
        {
            return;
        }

        mounted = true;
        // There is no explicit flush, so disposing the store has to write both values while the
        // disk still has room.
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            store.SetInt("Coins", 77);
            store.SetString("G_Inventory", new string('x', 2000));
        }

        FillDisk(folder);
        using var host = new GameHost();
        using (var store = SettingsStore.OpenFile(DbPath))
        {
            Assert.Null(store.filePath);
            Assert.Equal(77, store.GetInt("Coins"));
            Assert.Equal(2000, store.GetString("G_Inventory").Length);
            Assert.StartsWith($"Settings file '{DbPath}' cannot be written (", Assert.Single(host.log.Errors));
        }

        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        // Frees the space again, to show that the save was still in its place and opens normally.
        File.Delete(Path.Combine(folder, "filler"));
        using var reopened = SettingsStore.OpenFile(DbPath);
        Assert.Equal(77, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_disk_that_fills_during_play_keeps_the_changes_pending_until_a_flush_fits()
    {
        if (!MountTinyDisk(folder, 256))
        {
            return;
        }

        // The store and the connection below are closed at the end of the method, before Dispose
        // unmounts the disk they use.
        mounted = true;
        using var host = new GameHost();
        using var store = SettingsStore.OpenFile(DbPath);
        store.SetInt("Coins", 77);
        store.Flush();
        FillDisk(folder);

        // Far more text than the filled disk can take, so the flush must fail and keep the change
        // pending.
        store.SetString("G_Inventory", new string('y', 100_000));
        store.Flush();
        Assert.True(store.hasUnflushedChanges);
        Assert.StartsWith("Saving settings failed: ", Assert.Single(host.log.Errors));

        File.Delete(Path.Combine(folder, "filler"));
        store.Flush();
        Assert.False(store.hasUnflushedChanges);
        using var check = Connect(DbPath);
        Assert.Equal(100_000L, Scalar(check, "SELECT length(value) FROM settings WHERE key = 'G_Inventory'"));
        // The value saved before the disk filled up must have survived the failed flush.
        Assert.Equal(77L, Scalar(check, "SELECT value FROM settings WHERE key = 'Coins'"));
    }
}

using System.Globalization;
using Crownhold.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crownhold.Engine.Storage;

/// <summary>
/// Integer, float and string values by key. Writes are held in memory and become durable at
/// <see cref="Flush"/> (or a normal quit); reads always see the latest write.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private readonly ISettingsBackend? backend;

    public SettingsStore(ISettingsBackend? backend = null)
    {
        this.backend = backend;
        if (backend is not null)
        {
            foreach (var (key, value) in backend.LoadAll())
            {
                values[key] = value;
            }
        }
    }

    /// <summary>A store that lives in memory only (tests, tools).</summary>
    public static SettingsStore InMemory() => new();

    /// <summary>The file of a durable store; null for one in memory.</summary>
    public string? filePath { get; private set; }

    /// <summary>
    /// The durable store in that SQLite file (created when missing). Only a file that SQLite calls
    /// damaged or not a database is moved aside as "settings.db.corrupt-&lt;time&gt;" (with an error line
    /// naming both paths) before a fresh store starts; the broken file is never overwritten. A file
    /// locked by another program (after a wait of at most lockWaitMilliseconds), a read-only file or
    /// folder and a full disk leave the file where it is: the run goes on in memory, with the file's
    /// values when they can be read, and says so.
    /// </summary>
    public static SettingsStore OpenFile(string path, int lockWaitMilliseconds = SqliteSettingsBackend.DefaultLockWaitMilliseconds)
    {
        path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings folder for '{path}' cannot be made ({e.Message}); settings will not be saved this run.");
            return InMemory();
        }

        bool existed = File.Exists(path);
        SqliteException problem;
        try
        {
            return Open(path, lockWaitMilliseconds);
        }
        catch (SqliteException e)
        {
            problem = e;
        }

        if (SqliteSettingsBackend.IsBusy(problem))
        {
            Log.Error($"Settings file '{path}' is locked by another program ({problem.Message}); playing with fresh settings in memory, nothing is saved this run and the file is left as it is.");
            return InMemory();
        }

        if (!existed)
        {
            DeleteEmptyLeftover(path);
            Log.Error($"Settings file '{path}' cannot be created ({problem.Message}); settings will not be saved this run.");
            return InMemory();
        }

        return SqliteSettingsBackend.IsCorruption(problem)
            ? MoveAsideAndStartFresh(path, problem.Message, lockWaitMilliseconds)
            : ReadOnlyCopy(path, problem.Message, lockWaitMilliseconds);
    }

    /// <summary>Deletes every saved value and makes that durable at once (the --reset flag).</summary>
    public void WipeSavedProgress()
    {
        DeleteAll();
        Flush();
        Log.Info(filePath is null ? "Saved progress wiped." : $"Saved progress wiped: {filePath}");
    }

    /// <summary>How many flushes wrote something (for tests).</summary>
    public int flushCount { get; private set; }

    public bool hasUnflushedChanges => changed.Count > 0 || deleted.Count > 0;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            changed.Remove(key);
            deleted.Add(key);
        }
    }

    public void DeleteAll()
    {
        foreach (var key in values.Keys)
        {
            deleted.Add(key);
        }

        values.Clear();
        changed.Clear();
    }

    /// <summary>
    /// Makes every write so far durable. A failure (a lock held elsewhere, a full disk) is logged once
    /// until a flush works again; the changes stay pending for the next flush.
    /// </summary>
    public void Flush()
    {
        if (!hasUnflushedChanges)
        {
            return;
        }

        try
        {
            backend?.Commit(changed, deleted);
            changed.Clear();
            deleted.Clear();
            flushCount++;
            if (failedFlushes > 0)
            {
                Log.Info($"Settings saved again after {failedFlushes.ToString(CultureInfo.InvariantCulture)} failed attempt(s).");
                failedFlushes = 0;
            }
        }
        catch (Exception e)
        {
            // Whatever the backend throws, the game goes on; the changes stay pending.
            if (failedFlushes++ == 0)
            {
                Log.Error($"Saving settings failed: {e.Message}; the changes are kept and saved at the next flush.");
            }
        }
    }

    /// <summary>Flush attempts that failed since the last one that worked.</summary>
    public int failedFlushes { get; private set; }

    public void Dispose()
    {
        // Quitting: the last flush may wait a little longer for a lock than a flush during play.
        if (backend is SqliteSettingsBackend sqlite)
        {
            sqlite.commitWaitMilliseconds = SqliteSettingsBackend.DefaultLockWaitMilliseconds;
        }

        Flush();
        backend?.Dispose();
    }

    private static SettingsStore Open(string path, int lockWaitMilliseconds)
    {
        var backend = SqliteSettingsBackend.Open(path, lockWaitMilliseconds);
        try
        {
            return new SettingsStore(backend) { filePath = path };
        }
        catch
        {
            backend.Dispose();
            throw;
        }
    }

    private static SettingsStore MoveAsideAndStartFresh(string path, string problem, int lockWaitMilliseconds)
    {
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            foreach (var suffix in (string[])["-wal", "-shm"])
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{path}' cannot be read ({problem}) nor moved aside ({e.Message}); it is left as it is and settings will not be saved this run.");
            return InMemory();
        }

        Log.Error($"Settings file '{path}' cannot be read as a database ({problem}); moved it to '{aside}' and starting with fresh settings.");
        try
        {
            return Open(path, lockWaitMilliseconds);
        }
        catch (SqliteException e)
        {
            DeleteEmptyLeftover(path);
            Log.Error($"Settings file '{path}' cannot be created ({e.Message}); settings will not be saved this run.");
            return InMemory();
        }
    }

    /// <summary>A healthy file that cannot be written: play with its values, save nothing, leave it as it is.</summary>
    private static SettingsStore ReadOnlyCopy(string path, string problem, int lockWaitMilliseconds)
    {
        try
        {
            using var reader = SqliteSettingsBackend.OpenReadOnly(path, lockWaitMilliseconds);
            var store = new SettingsStore();
            foreach (var (key, value) in reader.LoadAll())
            {
                store.values[key] = value;
            }

            Log.Error($"Settings file '{path}' cannot be written ({problem}); playing with its saved values, nothing is saved this run and the file is left as it is.");
            return store;
        }
        catch (SqliteException e)
        {
            Log.Error($"Settings file '{path}' cannot be opened ({problem}; reading it: {e.Message}); playing with fresh settings in memory, nothing is saved this run and the file is left as it is.");
            return InMemory();
        }
    }

    /// <summary>A failed create can leave an empty file behind; it holds nothing, so it goes.</summary>
    private static void DeleteEmptyLeftover(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing of the player's is in it; leaving it is harmless.
        }
    }

    private static string AsidePath(string path)
    {
#pragma warning disable RS0030 // Wall-clock time names the set-aside file; it never reaches game rules.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        return aside;
    }

    private void Set(string key, object value)
    {
        values[key] = value;
        changed[key] = value;
        deleted.Remove(key);
    }
}

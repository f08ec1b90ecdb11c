using System.Globalization;
using Crownhold.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crownhold.Engine.Storage;

/// <summary>Where a settings store keeps its values durably.</summary>
public interface ISettingsBackend : IDisposable
{
    /// <summary>Every stored value (int, float or string) by key.</summary>
    IReadOnlyDictionary<string, object> LoadAll();

    /// <summary>Makes the changed values and deletions durable in one transaction.</summary>
    void Commit(IReadOnlyDictionary<string, object> changed, IReadOnlyCollection<string> deleted);
}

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
    /// The durable store in that SQLite file (created when missing). A file that cannot be opened or
    /// read as a settings database is moved aside as "settings.db.corrupt-&lt;time&gt;" with an error line
    /// naming both paths, and a fresh store starts; the broken file is never overwritten. When even
    /// that fails the run goes on with a store in memory.
    /// </summary>
    public static SettingsStore OpenFile(string path)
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

        if (TryOpen(path, out var store, out var problem))
        {
            return store;
        }

        if (!File.Exists(path))
        {
            Log.Error($"Settings file '{path}' cannot be created ({problem}); settings will not be saved this run.");
            return InMemory();
        }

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
        if (TryOpen(path, out store, out problem))
        {
            return store;
        }

        Log.Error($"Settings file '{path}' cannot be created ({problem}); settings will not be saved this run.");
        return InMemory();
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

    /// <summary>Makes every write so far durable. A failure is logged; the changes stay pending.</summary>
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
        }
        catch (Exception e)
        {
            Log.Error($"Saving settings failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        Flush();
        backend?.Dispose();
    }

    private static bool TryOpen(string path, out SettingsStore store, out string problem)
    {
        SqliteSettingsBackend? backend = null;
        try
        {
            backend = SqliteSettingsBackend.Open(path);
            store = new SettingsStore(backend) { filePath = path };
            problem = string.Empty;
            return true;
        }
        catch (SqliteException e)
        {
            backend?.Dispose();
            store = null!;
            problem = e.Message;
            return false;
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

using Crownhold.Engine.Core;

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

    private void Set(string key, object value)
    {
        values[key] = value;
        changed[key] = value;
        deleted.Remove(key);
    }
}

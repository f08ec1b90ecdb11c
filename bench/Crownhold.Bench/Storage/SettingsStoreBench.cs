/*
 * Times a 20-key flush and a single read against one store of 200 integers, kept in a uniquely
 * named temp folder from setup to cleanup.
 */
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Storage;

namespace Crownhold.Bench.Storage;

/// <summary>A flush of 20 changed keys to the SQLite file, and a read served from memory.</summary>
[MemoryDiagnoser]
public class SettingsStoreBench
{
    private string folder = string.Empty;
    private SettingsStore store = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "crownhold-bench-" + Guid.NewGuid().ToString("N"));
        store = SettingsStore.OpenFile(Path.Combine(folder, DataFolder.SettingsFileName));
        for (int i = 0; i < 200; i++)
        {
            store.SetInt("key" + i, i);
        }

        // Writes the seeds out here, so the first measured flush doesn't carry them.
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Flush20ChangedKeys()
    {
        // Shifts every value by one (key0 goes from its seed 0 to 1, then 2), so no key is set to
        // what it already holds.
        round++;
        for (int i = 0; i < 20; i++)
        {
            store.SetInt(keys[i], round + i);
        }

        store.Flush();
    }

    [Benchmark]
    public int ReadKey() => store.GetInt("key42");

    /// <summary>
    /// Built once, to keep string joining out of the measured time and allocations.
    /// </summary>
    private static readonly string[] keys = [.. Enumerable.Range(0, 20).Select(i => "key" + i)];
}

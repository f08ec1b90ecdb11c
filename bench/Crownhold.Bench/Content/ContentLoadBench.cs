/*
 * Times one full load of the content folder into a new database; setup finds the folder and builds
 * the type registry beforehand, so neither is part of the measured time.
 */
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Content;

namespace Crownhold.Bench.Content;

/// <summary>Loading and checking every file of the game's content folder from disk.</summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private string root = string.Empty;
    private ContentTypeRegistry types = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found");
        types = new ContentTypeRegistry(System.Reflection.Assembly.Load("Crownhold.Game"));
    }

    [Benchmark]
    public int LoadAllContent()
    {
        var db = new ContentDatabase(root, types);
        db.LoadAll();
        // Returning the count gives the benchmark a result that depends on the load.
        return db.errors.Count;
    }
}

using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Content;

namespace Crownhold.Bench.Audio;

/// <summary>Start-up cost of the game's sounds: every file of content/sounds loaded and rendered.</summary>
[MemoryDiagnoser]
public class SoundRenderBench
{
    private string contentRoot = string.Empty;

    [GlobalSetup]
    public void Setup() => contentRoot = ContentFolder.Current
        ?? throw new InvalidOperationException("run from the repository so that content/ can be found");

    /// <summary>Everything rendered from scratch (the first start of a run).</summary>
    [Benchmark]
    public int RenderAllSounds() => SoundLibrary.Load(contentRoot, useCache: false).Clips.Count;

    /// <summary>A later start: the clips are read back from the disk cache.</summary>
    [Benchmark]
    public int LoadAllSoundsFromDiskCache() => SoundLibrary.Load(contentRoot, useCache: false, diskCache: Path.Combine(Path.GetTempPath(), "crownhold-bench-sound-cache")).Clips.Count;

    /// <summary>A second load in the same run takes the rendered clips from the cache.</summary>
    [Benchmark]
    public int LoadAllSoundsCached() => SoundLibrary.Load(contentRoot, useCache: true).Clips.Count;
}

using BenchmarkDotNet.Attributes;

namespace Crownhold.Bench.Night;

/// <summary>
/// One frame of a crowded night on the real main kingdom with the real enemy templates, once every
/// enemy has spawned. For the median, 95th percentile and bytes of a whole 1200-frame night run
/// <c>dotnet run -c Release --project bench/Crownhold.Bench -- night</c> (see <see cref="NightReport"/>).
/// </summary>
[MemoryDiagnoser]
[AllStatisticsColumn]
public class NightBench
{
    private NightRun run = null!;

    [Params(100, 500, 1000, 2000)]
    public int enemies;

    [GlobalSetup]
    public void Setup()
    {
        run = NightRun.Start(enemies);

        // The crowd leaves the lanes' mouths and pools and lists have grown.
        run.host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame() => run.Frame();
}

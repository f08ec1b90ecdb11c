using System.Diagnostics;
using System.Globalization;

namespace Crownhold.Bench.Night;

/// <summary>
/// Whole nights timed frame by frame: for each crowd size, several runs of 1200 frames after the
/// last spawn, reporting the median and 95th percentile frame time and the median bytes allocated
/// per frame (all runs' frames pooled). Usage: <c>night [counts=100,500,1000,2000] [runs=3] [frames=1200]</c>.
/// </summary>
internal static class NightReport
{
    public static void Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [100, 500, 1000, 2000];
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1200;
        Console.WriteLine($"| enemies | median ms | p95 ms | median bytes/frame | max bytes/frame |");
        Console.WriteLine($"|--------:|----------:|-------:|-------------------:|----------------:|");
        foreach (int count in counts)
        {
            var times = new List<double>();
            var bytes = new List<long>();
            for (int r = 0; r < runs; r++)
            {
                using var run = NightRun.Start(count, seed: 7 + r);
                var watch = new Stopwatch();
                for (int f = 0; f < frames; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    watch.Restart();
                    run.Frame();
                    watch.Stop();
                    bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }

            times.Sort();
            bytes.Sort();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {count} | {Percentile(times, 0.5):F2} | {Percentile(times, 0.95):F2} | {bytes[bytes.Count / 2]} | {bytes[^1]} |"));
        }
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}

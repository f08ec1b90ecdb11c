using System.Globalization;
using Crownhold.Bench.Night;
using Crownhold.Engine.Raylib;

namespace Crownhold.Bench.Rendering;

/// <summary>
/// Moving shadow casters merged against every batch instanced, in one window night: the backend switches
/// between the two every few frames, so a busy machine disturbs both alike. The bytes column is the
/// main thread's mean allocation per frame; merged frames also pay for pages growing (by doubling, up
/// to 65,536 corners each) while more of the crowd comes into view. Usage (under a display):
/// <c>merge-ab [counts=500,2000] [frames=600] [screenshot folder]</c>; with a folder it also takes the
/// same frame (the night steps a sixtieth of a second a frame, so the same world) twice merged and once instanced, as
/// night-N-merged.png, night-N-merged-again.png and night-N-instanced.png.
/// </summary>
internal static class MergeCompare
{
    private const int FramesPerSwitch = 6;

    public static void Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [500, 2000];
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        string? shots = args.Length > 2 ? args[2] : null;
        Console.WriteLine("| enemies | drawn | frames | shadow pass | solid pass | render phase | main thread CPU | render CPU | frame | main thread bytes per frame |");
        Console.WriteLine("|--------:|-------|-------:|------------:|-----------:|-------------:|----------------:|-----------:|------:|----------------------------:|");
        foreach (int count in counts)
        {
            var merged = new List<bool>(frames);
            var allocated = new List<long>(frames);
            long lastAllocated = 0;
            var times = WindowNightReport.Measure(
                count,
                frames,
                null,
                out _,
                out var passes,
                out var renderPhase,
                out _,
                out var cpu,
                out _,
                (host, index) =>
                {
                    merged.Add(host.renderBackend?.mergeParts ?? false);
                    long now = GC.GetAllocatedBytesForCurrentThread();
                    allocated.Add(index == 0 ? 0 : now - lastAllocated);
                    lastAllocated = now;
                    if (host.renderBackend is { } backend)
                    {
                        backend.mergeParts = (index + 1) / FramesPerSwitch % 2 == 0;
                    }
                });
            foreach (bool mode in (ReadOnlySpan<bool>)[true, false])
            {
                var pick = Enumerable.Range(0, Math.Min(merged.Count, passes.Count)).Where(i => merged[i] == mode).ToArray();
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"| {(count == 0 ? "day" : count)} | {(mode ? "merged" : "instanced")} | {pick.Length} | {Median(pick.Select(i => passes[i].shadowPass)):F1} | {Median(pick.Select(i => passes[i].solidPass)):F1} | {Median(pick.Select(i => renderPhase[i])):F1} | {Median(pick.Select(i => cpu[i].frame)):F1} | {Median(pick.Select(i => cpu[i].render)):F1} | {Median(pick.Select(i => times[i])):F1} | {pick.Skip(1).Average(i => (double)allocated[i]):F0} |"));
            }

            if (shots is not null)
            {
                Directory.CreateDirectory(shots);
                foreach (var (name, mode) in (ReadOnlySpan<(string, bool)>)[("merged", true), ("merged-again", true), ("instanced", false)])
                {
                    WindowNightReport.Measure(count, 30, Path.Combine(shots, $"{(count == 0 ? "day" : $"night-{count}")}-{name}.png"), out _, out _, out _, out _, out _, out _, (host, _) => host.renderBackend!.mergeParts = mode);
                }
            }
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}

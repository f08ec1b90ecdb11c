using System.Diagnostics;
using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Engine.Raylib;
using Crownhold.Game.Core;
using Crownhold.Testing;

namespace Crownhold.Bench.Night;

/// <summary>
/// The crowded night of <see cref="NightRun"/> in a real 1280x720 window, uncapped: once every enemy has
/// spawned and ten more seconds have passed (the crowd is at the castle), the wall time of each frame (simulation, drawing and
/// presenting) is taken; the game steps a fixed sixtieth of a second per frame, so runs see the same night. Usage (under a display, e.g. <c>xvfb-run -s "-screen 0 1280x720x24"</c>):
/// <c>window-night [counts=500,2000] [frames=600] [screenshot folder]</c>; a count of 0 measures the
/// kingdom by day (no night is started). Beside the whole frame it gives the medians of the render
/// backend's CPU passes (the driver's vertex work included), and the main thread's CPU time per frame
/// and in the render phase, which a busy machine disturbs far less than wall time, and the software
/// renderer's raster threads' CPU time per frame (where fragments are shaded).
/// </summary>
internal static class WindowNightReport
{
    // Ten seconds of the night after the last spawn: the crowd has come down the lanes to the castle.
    private const int CrowdArrivalFrames = 600;

    public static void Run(string[] args)
    {
        int[] counts = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [500, 2000];
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        string? shots = args.Length > 2 ? args[2] : null;
        Console.WriteLine("| enemies | median ms | p95 ms | draw calls | prepare | shadow pass | solid pass | see-through | render phase | present | main thread CPU | render CPU | raster threads CPU |");
        Console.WriteLine("|--------:|----------:|-------:|-----------:|--------:|------------:|-----------:|------------:|-------------:|--------:|----------------:|-----------:|-------------------:|");
        foreach (int count in counts)
        {
            var times = Measure(count, frames, shots is null ? null : Path.Combine(shots, count == 0 ? "day.png" : $"night-{count}.png"), out int drawCalls, out var passes, out var renderPhase, out var present, out var cpu, out double raster);
            times.Sort();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {(count == 0 ? "day" : count)} | {times[times.Count / 2]:F1} | {times[Math.Min(times.Count - 1, (int)(0.95 * times.Count))]:F1} | {drawCalls} | {Median(passes, static t => t.prepare):F1} | {Median(passes, static t => t.shadowPass):F1} | {Median(passes, static t => t.solidPass):F1} | {Median(passes, static t => t.transparentPass):F1} | {Median(renderPhase):F1} | {Median(present):F1} | {Median(cpu.Select(c => c.frame)):F1} | {Median(cpu.Select(c => c.render)):F1} | {raster:F1} |"));
        }
    }

    private static double Median(List<FrameTiming> passes, Func<FrameTiming, double> pick) => Median(passes.Select(pick));

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// One night in the window. <paramref name="measured"/> runs after each measured frame is taken (with
    /// its index), before the next one.
    /// </summary>
    internal static List<double> Measure(int count, int frames, string? screenshot, out int drawCalls, out List<FrameTiming> passes, out List<double> renderPhase, out List<double> present, out List<(double frame, double render)> cpu, out double raster, Action<WindowHost, int>? measured = null)
    {
        // The game steps a sixtieth of a second each frame whatever the frame took, so every run plays
        // the same night and measures the same crowd (with the real clock a slow frame moves everyone on
        // further, and runs drift apart).
        var options = new WindowOptions { width = 1280, height = 720, vsync = false, seed = 7, frames = 60 * 60 * 10, screenshotPath = screenshot, frameClock = static _ => 1f / 60f };
        using var host = new WindowHost(options, NightRun.Content.scenes);
        host.runtime.settings.SetInt("mainCastleLevel", 1);
        TestGame.StartAnalytics(host.runtime);

        // The adviser's first-day popup would stand over the crowd, waiting for a tap.
        Crownhold.Game.Tutorial.TutorialManager.Skip(host.runtime);
        var times = new List<double>(frames);
        var timings = new List<FrameTiming>(frames);
        var renderTimes = new List<double>(frames);
        var cpuTimes = new List<(double frame, double render)>(frames);
        long renderStart = 0;
        double renderCpuStart = 0;
        double frameCpuStart = 0;
        double rasterStart = 0;
        double rasterEnd = 0;
        // Stamped once the frame before is presented, before anything of this frame's drawing (3D, then the canvases).
        host.runtime.AddPhaseCallback(
            FramePhase.Render,
            () =>
            {
                renderStart = Stopwatch.GetTimestamp();
                renderCpuStart = ThreadClock.Milliseconds();
            },
            int.MinValue + 1);
        var watch = new Stopwatch();
        int stage = 0;
        int wait = 0;
        int frame = 0;
        host.runtime.AddPhaseCallback(FramePhase.EndOfFrame, () =>
        {
            frame++;
            host.runtime.targetFrameRate = 0;
            var scene = host.runtime.scenes.activeScene;
            switch (stage)
            {
                case 0 when scene?.name == "main" && Level.Instance is not null && ++wait > 2 && count == 0:
                    stage = 3;
                    wait = 0;
                    break;
                case 0 when scene?.name == "main" && Level.Instance is not null && wait > 2:
                    NightRun.BeginNight(scene, count);
                    stage = 1;
                    break;
                case 1 when Level.Instance is { IsNight: true }:
                    NightRun.Defenceless();
                    stage = 2;
                    break;
                case 2 when NightRun.Alive >= count:
                    stage = 3;
                    wait = 0;
                    break;
                case 3 when ++wait >= (count == 0 ? 120 : CrowdArrivalFrames):
                    // The run now ends a set number of frames on (taking its screenshot, if asked, of the last).
                    options.frames = frame + frames + 1;
                    stage = 4;
                    watch.Restart();
                    frameCpuStart = ThreadClock.Milliseconds();
                    rasterStart = RasterThreads.Milliseconds();
                    break;
                case 4:
                    if (times.Count < frames)
                    {
                        times.Add(watch.Elapsed.TotalMilliseconds);
                        renderTimes.Add(Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds);
                        double now = ThreadClock.Milliseconds();
                        cpuTimes.Add((now - frameCpuStart, now - renderCpuStart));
                        if (host.renderBackend is { } backend)
                        {
                            timings.Add(backend.timing);
                        }

                        if (times.Count == frames)
                        {
                            rasterEnd = RasterThreads.Milliseconds();
                        }

                        measured?.Invoke(host, times.Count - 1);
                    }

                    watch.Restart();
                    frameCpuStart = ThreadClock.Milliseconds();
                    break;
            }
        });
        host.Run("main");
        drawCalls = host.lastDrawCalls;
        passes = timings;
        renderPhase = renderTimes;
        cpu = cpuTimes;
        raster = (rasterEnd - rasterStart) / Math.Max(1, frames);
        present = [.. host.PresentTimes.Skip(Math.Max(0, host.PresentTimes.Count - frames))];
        if (times.Count < frames)
        {
            throw new InvalidOperationException($"the window night ended after {times.Count} measured frames (stage {stage})");
        }

        return times;
    }
}

using System.Diagnostics;
using System.Globalization;
using Crownhold.Engine.Rendering;

namespace Crownhold.Bench.Night;

/// <summary>
/// The engine side of drawing a crowded night, headless: the median time of
/// <see cref="RenderQueue.Prepare"/> after each frame of the night, and of a second call in the same
/// frame, when nothing has moved since. Usage: <c>render-prepare [enemies=2000] [frames=300]</c>.
/// </summary>
internal static class PrepareProbe
{
    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        using var run = NightRun.Start(count);
        var world = RenderWorld.Of() ?? throw new InvalidOperationException("no render world");
        var camera = world.mainCamera ?? throw new InvalidOperationException("the kingdom has no camera");
        var queue = new RenderQueue();
        var moved = new List<double>(frames);
        var still = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            run.host.Step();
            moved.Add(Time(queue, world, camera));
            still.Add(Time(queue, world, camera));
        }

        moved.Sort();
        still.Sort();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{count} enemies, {world.meshRenderers.Count} parts ({queue.visibleParts} seen, {queue.shadowCasterParts} casting): prepare {moved[frames / 2]:F2} ms after a frame, {still[frames / 2]:F2} ms when nothing moved"));
    }

    private static double Time(RenderQueue queue, RenderWorld world, Engine.Rendering.Camera camera)
    {
        long start = Stopwatch.GetTimestamp();
        queue.Prepare(world, camera);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}

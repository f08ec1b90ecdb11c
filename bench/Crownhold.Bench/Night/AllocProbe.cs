using System.Diagnostics.Tracing;

namespace Crownhold.Bench.Night;

/// <summary>
/// Where a crowded night still allocates: steps a night and counts the runtime's allocation samples
/// (one about every 100 KB) by type, and lists the objects that appeared meanwhile.
/// Also: the bytes of each stretch of the frame between its phases, and how many frames allocated how much.
/// Usage: <c>alloc [enemies] [frames] [bow]</c>; with "bow" the king shoots, so enemies die. For every allocation with its stack, run it under
/// <c>dotnet-trace collect --providers Microsoft-Windows-DotNETRuntime:0x1280000:5,Crownhold-AllocProbe -- dotnet Crownhold.Bench.dll alloc ...</c>:
/// the measured frames lie between this probe's Begin and End events.
/// </summary>
internal sealed class AllocProbe : EventListener
{
    private readonly Dictionary<string, long> types = [];
    private volatile bool on;

    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 500;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        using var probe = new AllocProbe();
        bool bow = args.Length > 2 && args[2] == "bow";
        using var run = NightRun.Start(count, kingShoots: bow);
        run.host.Step(300);
        var before = new HashSet<Crownhold.Engine.Core.SceneObject>(run.host.activeScene.RootObjects);
        var phases = new PhaseMeter(run.host.runtime);
        probe.on = true;
        ProbeWindow.Log.Begin();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        long lateBytes = 0;
        int lateAllocating = 0;
        var sizes = new Dictionary<long, int>();
        for (int f = 0; f < frames; f++)
        {
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            phases.Begin(frameStart);
            run.Frame();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            phases.End(frameStart + frameBytes);
            if (frameBytes != 0)
            {
                allocating++;
                sizes[frameBytes] = sizes.GetValueOrDefault(frameBytes) + 1;
                if (f >= frames / 2)
                {
                    lateBytes += frameBytes;
                    lateAllocating++;
                }
            }
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        ProbeWindow.Log.End();
        probe.on = false;
        Console.WriteLine($"{count} enemies, {frames} frames: {bytes / frames} bytes per frame on average, {allocating} frames allocated");

        // Pools and buffers grow while the fight reaches its peak; the second half shows what stays.
        int late = frames - (frames / 2);
        Console.WriteLine($"second half: {lateBytes / late} bytes per frame on average, {lateAllocating} of {late} frames allocated");
        phases.Print();
        Console.WriteLine("frames by bytes allocated: " + string.Join(", ", sizes.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} B x{kv.Value}")));
        foreach (var (type, n) in probe.types.OrderByDescending(kv => kv.Value).Take(20))
        {
            Console.WriteLine($"{n,6} samples  {type}");
        }

        foreach (var g in run.host.activeScene.RootObjects.Where(r => !before.Contains(r)).GroupBy(r => r.name).Take(20))
        {
            Console.WriteLine($"new object '{g.Key}' x{g.Count()}");
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            return;
        }

        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        lock (types)
        {
            types[name] = types.GetValueOrDefault(name) + 1;
        }
    }
}

/// <summary>Marks the measured frames in a trace of the probe.</summary>
[EventSource(Name = "Crownhold-AllocProbe")]
internal sealed class ProbeWindow : EventSource
{
    public static readonly ProbeWindow Log = new();

    [Event(1)]
    public void Begin() => WriteEvent(1);

    [Event(2)]
    public void End() => WriteEvent(2);
}

/// <summary>Bytes allocated in each stretch of the frame, measured at the edges of its phases.</summary>
internal sealed class PhaseMeter
{
    private static readonly string[] names =
    [
        "input, time, physics", "avoidance, start, update, routines", "tweens", "path callbacks",
        "animation, late update", "layout", "render, end-of-frame routines", "end of frame", "destroys, scene load",
    ];

    private readonly long[] bytes = new long[names.Length];
    private long last;
    private bool on;

    public PhaseMeter(Crownhold.Engine.Core.EngineRuntime runtime)
    {
        Mark(runtime, Crownhold.Engine.Core.FramePhase.Avoidance, 0);
        Mark(runtime, Crownhold.Engine.Core.FramePhase.Tweens, 1);
        Mark(runtime, Crownhold.Engine.Core.FramePhase.PathCallbacks, 2);
        Mark(runtime, Crownhold.Engine.Core.FramePhase.Animation, 3);
        Mark(runtime, Crownhold.Engine.Core.FramePhase.Layout, 4);
        Mark(runtime, Crownhold.Engine.Core.FramePhase.Render, 5);
        Mark(runtime, Crownhold.Engine.Core.FramePhase.EndOfFrame, 6);
        runtime.AddPhaseCallback(Crownhold.Engine.Core.FramePhase.EndOfFrame, () => Stretch(7), int.MaxValue);
    }

    public void Begin(long now)
    {
        on = true;
        last = now;
    }

    public void End(long now)
    {
        bytes[^1] += now - last;
        on = false;
    }

    public void Print()
    {
        for (int i = 0; i < names.Length; i++)
        {
            Console.WriteLine($"{bytes[i],10} bytes in {names[i]}");
        }
    }

    private void Mark(Crownhold.Engine.Core.EngineRuntime runtime, Crownhold.Engine.Core.FramePhase phase, int stretch) =>
        runtime.AddPhaseCallback(phase, () => Stretch(stretch), int.MinValue);

    private void Stretch(int ended)
    {
        if (!on)
        {
            return;
        }

        long now = GC.GetAllocatedBytesForCurrentThread();
        bytes[ended] += now - last;
        last = now;
    }
}

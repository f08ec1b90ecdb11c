using System.Diagnostics.Tracing;

namespace Crownhold.Bench.Night;

/// <summary>
/// Where a crowded night still allocates: steps a night and counts the runtime's allocation samples
/// (one about every 100 KB) by type, and lists the objects that appeared meanwhile.
/// Usage: <c>alloc [enemies] [frames]</c>. For every allocation with its stack, run it under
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
        using var run = NightRun.Start(count);
        run.host.Step(300);
        var before = new HashSet<Crownhold.Engine.Core.SceneObject>(run.host.activeScene.RootObjects);
        probe.on = true;
        ProbeWindow.Log.Begin();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        for (int f = 0; f < frames; f++)
        {
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            run.Frame();
            allocating += GC.GetAllocatedBytesForCurrentThread() != frameStart ? 1 : 0;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        ProbeWindow.Log.End();
        probe.on = false;
        Console.WriteLine($"{count} enemies, {frames} frames: {bytes / frames} bytes per frame on average, {allocating} frames allocated");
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

using System.Diagnostics.Tracing;

namespace Crownhold.Bench.Night;

/// <summary>
/// Where a crowded night still allocates: steps a night and counts the runtime's allocation samples
/// (one about every 100 KB) by type, and lists the objects that appeared meanwhile.
/// Usage: <c>alloc [enemies] [frames]</c>.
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
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            run.Frame();
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        probe.on = false;
        Console.WriteLine($"{count} enemies, {frames} frames: {bytes / frames} bytes per frame on average");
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

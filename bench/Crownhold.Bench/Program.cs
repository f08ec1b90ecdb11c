using BenchmarkDotNet.Running;
using Crownhold.Bench.Night;
using Crownhold.Bench.UI;

// Run all benchmarks: dotnet run -c Release --project bench/Crownhold.Bench -- --filter '*'
// The render queue on a crowded night, headless: dotnet run -c Release --project bench/Crownhold.Bench -- render-prepare [enemies] [frames]
// Where a night allocates: dotnet run -c Release --project bench/Crownhold.Bench -- alloc [enemies] [frames]
// The same night in a window: xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Crownhold.Bench -- window-night [counts, 0 = by day] [frames]
// What a crowded night holds (colliders, candidate pairs, graphs): dotnet run -c Release --project bench/Crownhold.Bench -- night-census [enemies] [frames]
// A night's fingerprint, to compare two builds: dotnet run -c Release --project bench/Crownhold.Bench -- night-digest [enemies] [frames]
// The driver's cost per box, instanced or merged (under a display): dotnet run -c Release --project bench/Crownhold.Bench -- gl-probe [counts] [frames]
// Shadow casters merged against instanced in one window night (under a display): dotnet run -c Release --project bench/Crownhold.Bench -- merge-ab [counts] [frames] [screenshot folder]
// The interface's share of a crowded night, headless: dotnet run -c Release --project bench/Crownhold.Bench -- ui-night [counts] [frames]
// What the interface draws, lays out and hits over a night, to compare two builds: dotnet run -c Release --project bench/Crownhold.Bench -- ui-digest [enemies] [frames]
// Whole nights, median/p95 per frame: dotnet run -c Release --project bench/Crownhold.Bench -- night [counts] [runs] [frames]
if (args.Length > 0 && args[0] == "render-prepare")
{
    PrepareProbe.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "alloc")
{
    AllocProbe.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "window-night")
{
    WindowNightReport.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "night-census")
{
    NightCensus.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "night-digest")
{
    NightDigest.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "gl-probe")
{
    Crownhold.Bench.Rendering.GlProbe.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "merge-ab")
{
    Crownhold.Bench.Rendering.MergeCompare.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "night")
{
    NightReport.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "ui-digest")
{
    NightUIDigest.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "ui-night")
{
    NightUIReport.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

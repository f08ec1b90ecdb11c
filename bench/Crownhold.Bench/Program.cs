using BenchmarkDotNet.Running;
using Crownhold.Bench.Night;

// Run all benchmarks: dotnet run -c Release --project bench/Crownhold.Bench -- --filter '*'
// Where a night allocates: dotnet run -c Release --project bench/Crownhold.Bench -- alloc [enemies] [frames]
// Whole nights, median/p95 per frame: dotnet run -c Release --project bench/Crownhold.Bench -- night [counts] [runs] [frames]
if (args.Length > 0 && args[0] == "alloc")
{
    AllocProbe.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "night")
{
    NightReport.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

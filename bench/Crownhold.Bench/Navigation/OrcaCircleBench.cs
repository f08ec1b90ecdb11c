using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Navigation;

namespace Crownhold.Bench.Navigation;

/// <summary>
/// The circle crowd: N agents on a circle walk to the opposite points, with neighbour distance 15,
/// 10 neighbours, time horizon 10, radius 1.5, maximum speed 2, preferred speed 1 and steps of
/// 0.25 s. The circle keeps 5 units between neighbours (radius 200 for 250 agents). One invocation
/// runs the whole crossing: it ends at the step when every agent stands at its antipode (within its
/// radius), and returns the number of steps that took.
/// </summary>
[MemoryDiagnoser]
public class OrcaCircleBench
{
    private const float TimeStep = 0.25f;

    // Far more steps than a crossing takes: a crowd stuck for good fails the run rather than timing it.
    private const int MaxSteps = 40_000;

    private static readonly OrcaAgentSettings Crowd = new()
    {
        radius = 1.5f,
        maxSpeed = 2f,
        neighbourDist = 15f,
        maxNeighbours = 10,
        timeHorizon = 10f,
        timeHorizonObst = 10f,
    };

    private readonly OrcaSimulator sim250 = new();
    private readonly OrcaSimulator sim1000 = new();
    private Vector2[] goals250 = [];
    private Vector2[] goals1000 = [];

    [GlobalSetup]
    public void Setup()
    {
        goals250 = new Vector2[250];
        goals1000 = new Vector2[1000];
        Reset(sim250, goals250);
        Reset(sim1000, goals1000);
    }

    [Benchmark]
    public int Circle250() => Run(sim250, goals250);

    [Benchmark]
    public int Circle1000() => Run(sim1000, goals1000);

    private static void Reset(OrcaSimulator sim, Vector2[] goals)
    {
        int n = goals.Length;
        float radius = 200f * n / 250f;
        sim.Clear();
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            var p = radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            sim.AddAgent(p, Crowd);
            goals[i] = -p;
        }
    }

    private static int Run(OrcaSimulator sim, Vector2[] goals)
    {
        Reset(sim, goals);
        uint hash = 12345;
        for (int s = 0; s < MaxSteps; s++)
        {
            int arrived = 0;
            for (int i = 0; i < sim.Count; i++)
            {
                var toGoal = goals[i] - sim.GetPosition(i);
                float sq = toGoal.LengthSquared();
                if (sq <= Crowd.radius * Crowd.radius)
                {
                    arrived++;
                }

                var pref = sq > 1f ? toGoal / MathF.Sqrt(sq) : toGoal;

                // A small fixed nudge breaks the symmetry of the ring.
                hash = (hash * 1664525u) + 1013904223u;
                float angle = (hash >> 8) * (2f * MathF.PI / 16777216f);
                sim.SetPreferredVelocity(i, pref + (0.01f * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
            }

            if (arrived == sim.Count)
            {
                return s;
            }

            sim.Step(TimeStep);
        }

        throw new InvalidOperationException($"the crossing of {sim.Count} agents had not ended after {MaxSteps} steps");
    }
}

using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// Steps the enabled <see cref="AvoidanceAgent"/>s once per frame, at the avoidance phase, from the
/// targets they were given the frame before. Agents are simulated in the order they were enabled,
/// so a run repeats exactly. Optionally keeps agents off the boundary of one navigation graph.
/// </summary>
public sealed class AvoidanceSimulator : IEngineSystem
{
    private readonly List<AvoidanceAgent> agents = [];
    private readonly OrcaSimulator simulation = new();
    private readonly List<(Vector3 a, Vector3 b)> edges = [];
    private readonly List<(Vector2 a, Vector2 b)> walls = [];
    private EngineRuntime? runtime;
    private NavGraph? wallsFrom;

    /// <summary>The graph whose boundary edges agents keep clear of (the units' graph 0 by default, so a
    /// crowd is not pushed into buildings), or -1 for none.</summary>
    public int boundaryGraph { get; set; }

    public IReadOnlyList<AvoidanceAgent> Agents => agents;

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseCallback(FramePhase.Avoidance, () => Step(runtime.time.deltaTime));
    }

    /// <summary>Runs one avoidance step of the given length (the frame does this by itself).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || agents.Count == 0)
        {
            return;
        }

        UpdateWalls();
        simulation.Clear();
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var position = agent.TakePosition();
            var settings = new OrcaAgentSettings
            {
                radius = agent.radius,
                maxSpeed = agent.SpeedLimit,
                neighbourDist = agent.neighbourDist,
                maxNeighbours = agent.maxNeighbours,
                timeHorizon = MathF.Max(agent.timeHorizon, 1e-3f),
                timeHorizonObst = MathF.Max(agent.timeHorizonObst, 1e-3f),
            };
            int index = simulation.AddAgent(NavGeometry.ToPlane(position), settings);
            simulation.SetVelocity(index, NavGeometry.ToPlane(agent.velocity));
            simulation.SetPreferredVelocity(index, agent.PreferredVelocity(position, dt));
            simulation.SetLocked(index, agent.locked);
        }

        simulation.ComputeVelocities(dt);
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].SetVelocity(simulation.GetVelocity(i));
        }
    }

    internal void Add(AvoidanceAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Remove(AvoidanceAgent agent) => agents.Remove(agent);

    private void UpdateWalls()
    {
        var graph = boundaryGraph >= 0 ? runtime?.GetSystem<PathService>().GetGraph(boundaryGraph) : null;
        if (ReferenceEquals(graph, wallsFrom))
        {
            return;
        }

        wallsFrom = graph;
        edges.Clear();
        walls.Clear();
        graph?.GetBoundaryEdges(edges);
        foreach (var (a, b) in edges)
        {
            walls.Add((NavGeometry.ToPlane(a), NavGeometry.ToPlane(b)));
        }

        simulation.SetWalls(walls);
    }
}

/*
 * Times a host step over a scene where 500 walkers shuttle between pairs of mutually reachable
 * points. Setup places the ground and the cuts first, because the start and goal points are drawn
 * from the path service's graph. Each frame a walker counts down to its next query, steers towards
 * its current corner and moves by what its avoidance agent returns. Paths arrive through a
 * callback, which restarts the walk at the first corner.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;

namespace Crownhold.Bench.Navigation;

/// <summary>
/// Whole frames of a scene with the obstacle field (an area and 30 cut-outs) and 500 units that
/// re-query a path once a second (staggered), walk it corner by corner and avoid each other.
/// Steady state should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class CrowdFrameBench
{
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(seed: 3);
        host.NewScene("crowd");
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(ObstacleField.Size / 2, 0, ObstacleField.Size / 2);
        var area = ground.AddComponent<NavArea>();
        area.size = new Vector2(ObstacleField.Size, ObstacleField.Size);
        area.agentRadius = ObstacleField.AgentRadius;
        foreach (var c in ObstacleField.BoxCenters(42))
        {
            var building = new SceneObject("building");
            building.transform.position = new Vector3(c.X, 0, c.Y);
            building.AddComponent<NavCut>().size = new Vector3(4, 3, 4);
        }

        var graph = host.runtime.GetSystem<PathService>().GetGraph(0);
        var pairs = ObstacleField.ReachablePairs(graph, 500, 11);
        for (int i = 0; i < pairs.Length; i++)
        {
            var unit = new SceneObject($"unit {i}");
            unit.transform.position = pairs[i].start;
            unit.AddComponent<PathSeeker>();
            unit.AddComponent<AvoidanceAgent>();
            var walker = unit.AddComponent<PathWalker>();
            walker.goal = pairs[i].end;
            walker.home = pairs[i].start;
            // Spreads the first queries over one second: unit 0 waits 0 s, unit 250 waits 0.5 s
            // and unit 499 waits 0.998 s.
            walker.repathOffset = i / 500f;
        }

        // Warm up: every unit has queried at least twice and buffers have grown.
        host.StepSeconds(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>Walks between two points, asking for a new path every second.</summary>
    private sealed class PathWalker : Component
    {
        public Vector3 goal;
        public Vector3 home;
        public float repathOffset;

        private PathSeeker seeker = null!;
        private AvoidanceAgent agent = null!;
        private Action<NavPath> onPath = null!;
        private NavPath? path;
        private int corner;
        private float repathTimer;
        private Vector3 position;

        protected override void Start()
        {
            seeker = GetComponent<PathSeeker>()!;
            agent = GetComponent<AvoidanceAgent>()!;
            // Converting the method to a delegate once keeps each later query from allocating a
            // new one.
            onPath = OnPath;
            repathTimer = repathOffset;
            position = transform.position;
        }

        protected override void Update()
        {
            repathTimer -= Time.deltaTime;
            if (repathTimer < 0)
            {
                repathTimer = 1f;
                seeker.StartPath(position, goal, onPath);
            }

            if (path is not null && corner < path.corners.Count)
            {
                var next = path.corners[corner];
                // The distance is squared, so a corner counts as reached within about 0.45 units.
                // The target set below is still this corner; the next one is taken up a frame
                // later.
                if (Vector3.DistanceSquared(next, position) < 0.2f)
                {
                    corner++;
                }

                agent.SetTarget(next, 2f, 2f);
            }
            else if (path is not null)
            {
                (goal, home) = (home, goal);
                // Dropping the path keeps the swap from repeating each frame while the way back is
                // awaited.
                path = null;
                // The next update takes the timer below zero and asks for the way back at once,
                // not up to a second later.
                repathTimer = 0;
            }

            position += agent.CalculateMovementDelta(position, Time.deltaTime);
            transform.position = position;
        }

        private void OnPath(NavPath p)
        {
            // A result without corners is ignored, so the walker keeps following the path it has.
            if (p.corners.Count > 0)
            {
                path = p;
                corner = 0;
            }
        }
    }
}

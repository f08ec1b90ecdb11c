using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Game.Player;

namespace Crownhold.Bench.Player;

/// <summary>The king's movement step on a walkable square with the stick turning, snapped at the
/// edges: it should allocate nothing per frame.</summary>
[MemoryDiagnoser]
public class PlayerMovementBench
{
    private GameHost host = null!;
    private PlayerMovement king = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene("Bench");
        var area = new SceneObject("Ground").AddComponent<NavArea>();
        area.graphIndex = PlayerMovement.KingGraphIndex;
        area.size = new Vector2(20, 20);
        king = new SceneObject("King").AddComponent<PlayerMovement>();

        // The first touch is reported once; the graph is built on the first query.
        king.RawInput = Vector2.UnitX;
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MovementStep()
    {
        angle += 0.05f;
        king.RawInput = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.8f;
        king.Step(1f / 60f);
    }
}

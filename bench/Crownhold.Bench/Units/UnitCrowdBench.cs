using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Bench.Units;

/// <summary>
/// One headless frame with 500 live enemies walking between two far posts over an 80 x 80 mesh:
/// path queries, path following, avoidance, target searches with the castle fallback and the
/// units' per-frame logic. When a unit reaches its post it is given the other one.
/// </summary>
[MemoryDiagnoser]
public class UnitCrowdBench
{
    private const int count = 500;
    private GameHost host = null!;
    private readonly List<Enemy> enemies = [];
    private UnitHealth west = null!;
    private UnitHealth east = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene("Bench");
        host.runtime.GetSystem<PhysicsWorld>();
        new SceneObject("Ground").AddComponent<NavArea>().size = new Vector2(80, 80);
        west = World.Spawn(new Template("West", o => Post(o)), new Vector3(-34, 0, 0), Quaternion.Identity).GetComponent<UnitHealth>()!;
        east = World.Spawn(new Template("East", o => Post(o)), new Vector3(34, 0, 0), Quaternion.Identity).GetComponent<UnitHealth>()!;
        var material = new Material("enemy") { baseColor = new Color(0.36f, 0.23f, 0.48f, 1f) };
        var template = new UnitBuilder<Enemy>
        {
            health = 40f,
            healthCenter = null,
            targets = new LayerMask((1 << 12) | (1 << 13)),
            agentRadius = 0.45f,
            speed = 2.2f,
            body = PrimitiveType.Box,
            material = material,
            animator = false,
        }.Template("Grunt");
        var rng = new Rng(7);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(rng.Range(-30f, 30f), 0, rng.Range(-35f, 35f));
            var enemy = World.Spawn(template, at, Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.SetCastleTarget(i % 2 == 0 ? west : east);
            enemies.Add(enemy);
        }

        // Settle start-up, the first paths and list growth before measuring.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        host.Step();
        foreach (var enemy in enemies)
        {
            if (enemy.UnitAttackComponent!.IsAttacking)
            {
                var detection = enemy.TargetDetection!;
                detection.SetCastleTarget(ReferenceEquals(detection.Castle, west) ? east : west);
            }
        }
    }

    private static void Post(SceneObject o)
    {
        o.layer = 9;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 2f;
        o.AddComponent<UnitHealth>().godMode = true;
    }
}

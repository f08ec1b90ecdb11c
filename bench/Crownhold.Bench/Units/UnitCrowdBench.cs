using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Units;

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
        var template = new Template("Grunt", o => Grunt(o, material));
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

    private static void Grunt(SceneObject o, Material material)
    {
        o.layer = 14;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.6f;
        capsule.center = new Vector3(0, 0.8f, 0);
        var body = new SceneObject("model_pivot", o);
        var mesh = body.AddComponent<MeshRenderer>();
        mesh.primitive = PrimitiveType.Box;
        mesh.sharedMaterials = [material];
        o.AddComponent<UnitHealth>().defaultHealth = 40f;
        var detection = o.AddComponent<UnitTargetDetection>();
        detection.radius = 6f;
        detection.mask = new LayerMask((1 << 12) | (1 << 13));
        o.AddComponent<PathSeeker>();
        o.AddComponent<AvoidanceAgent>().radius = 0.45f;
        o.AddComponent<NavigationAgent>().speed = 2.2f;
        o.AddComponent<UnitMovement>();
        o.AddComponent<UnitAttack>();
        var enemy = o.AddComponent<Enemy>();
        enemy.col = capsule;
        enemy.meshTransform = body.transform;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Game.Audio;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Bench.Units;

/// <summary>
/// One headless frame with 500 live enemies of the real templates (grunt, raider, brute and wisp:
/// rig, animator, ragdoll, weapon, health bar) walking between two far posts over an 80 x 80 mesh:
/// path queries, path following, avoidance, animation, target searches with the castle fallback and
/// the units' per-frame logic. When a unit reaches its post and starts hitting it, it is sent to the
/// other one, so the crowd keeps walking, meeting and turning.
/// </summary>
[MemoryDiagnoser]
public class UnitCrowdBench
{
    private static readonly string[] kinds = ["grunt", "raider", "grunt", "brute", "wisp"];
    private GameHost host = null!;
    private readonly List<Enemy> enemies = [];
    private UnitHealth west = null!;
    private UnitHealth east = null!;

    [Params(500)]
    public int count;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(seed: 7);
        host.NewScene("Bench");
        host.runtime.GetSystem<PhysicsWorld>();
        new SceneObject("Ground").AddComponent<NavArea>().size = new Vector2(80, 80);

        // The kingdom's sound manager plays the footsteps (without one, every step searches the scene for it).
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        west = World.Spawn(new Template("West", o => Post(o)), new Vector3(-34, 0, 0), Quaternion.Identity).GetComponent<UnitHealth>()!;
        east = World.Spawn(new Template("East", o => Post(o)), new Vector3(34, 0, 0), Quaternion.Identity).GetComponent<UnitHealth>()!;
        var templates = kinds.Select(k => TestGame.Content.Get<Template>("templates/units/" + k)).ToArray();
        var rng = new Rng(7);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(rng.Range(-30f, 30f), 0, rng.Range(-35f, 35f));
            var spawned = World.Spawn(templates[i % templates.Length], at, Quaternion.Identity);
            var enemy = spawned.GetComponent<Enemy>() ?? throw new InvalidOperationException($"'{spawned.name}' is not an enemy");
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

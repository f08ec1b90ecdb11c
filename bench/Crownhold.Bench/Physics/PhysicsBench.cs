/*
 * Times one fixed physics step and four scene queries against a world placed from a fixed seed.
 * Setup builds that world for each benchmark case and steps it five times, and Cleanup disposes
 * the host afterwards. The benchmarks share the tick counter: it picks the direction of the units'
 * next move and shifts the query origins from call to call. The query benchmarks do not step the
 * world, so they search it as the last of Setup's steps left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;

namespace Crownhold.Bench.Physics;

/// <summary>
/// 1,200 colliders: 1,000 unit capsules on kinematic bodies moved every step and 200 static boxes,
/// plus 100 trigger spheres (in the trigger benchmark), on a ground mesh.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private GameHost host = null!;
    private PhysicsWorld world = null!;
    private Transform[] units = null!;
    /// <summary>
    /// Both result buffers are reused, so they add nothing to the allocations reported per call.
    /// </summary>
    private readonly Collider[] overlap = new Collider[64];
    private readonly RaycastHit[] hits = new RaycastHit[16];
    private int tick;

    [Params(false, true)]
    public bool triggers;

    [Params(false, true)]
    public bool multiThreaded;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene("Bench");
        world = host.runtime.GetSystem<PhysicsWorld>();
        world.multiThreaded = multiThreaded;
        var ground = new SceneObject("Ground") { layer = 8 };
        // Two triangles at height 0 covering 200 by 200 units, wound so that their normals point
        // up.
        ground.AddComponent<MeshCollider>().SetMesh([new(-100, 0, -100), new(100, 0, -100), new(100, 0, 100), new(-100, 0, 100)], [0, 2, 1, 0, 3, 2]);
        var rng = new Rng(7);
        units = new Transform[1000];
        for (int i = 0; i < units.Length; i++)
        {
            var obj = new SceneObject("Unit" + i) { layer = 14 };
            // Kept inactive until the capsule's size and the kinematic flag are set, so activation
            // sees the finished unit.
            obj.SetActive(false);
            obj.transform.position = new Vector3(rng.Range(-60f, 60f), 0.05f, rng.Range(-60f, 60f));
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.6f;
            capsule.center = new Vector3(0, 0.8f, 0);
            obj.AddComponent<Rigidbody>().isKinematic = true;
            obj.SetActive(true);
            units[i] = obj.transform;
        }

        // With the ground mesh these make 200 static colliders, and 1,200 with the units.
        for (int i = 0; i < 199; i++)
        {
            var obj = new SceneObject("Static" + i) { layer = 9 };
            obj.transform.position = new Vector3(rng.Range(-60f, 60f), 1f, rng.Range(-60f, 60f));
            obj.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        }

        // Drawn last from the generator, so units and boxes stand in the same places with triggers
        // on or off.
        if (triggers)
        {
            for (int i = 0; i < 100; i++)
            {
                var obj = new SceneObject("Trigger" + i) { layer = 15 };
                obj.transform.position = new Vector3(rng.Range(-60f, 60f), 0.5f, rng.Range(-60f, 60f));
                var s = obj.AddComponent<SphereCollider>();
                s.radius = 2f;
                s.isTrigger = true;
            }
        }

        for (int i = 0; i < 5; i++)
        {
            MoveUnits();
            world.Simulate(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One fixed step with every unit moved (the units' walk is part of the game, not of the step).</summary>
    [Benchmark]
    public void Step()
    {
        MoveUnits();
        world.Simulate(0.02f);
    }

    [Benchmark]
    public int OverlapSphereRadius5()
    {
        tick++;
        // The periods 100 and 37 share no factor, so a centre comes round again only after 3,700
        // calls.
        return world.OverlapSphere(new Vector3((tick % 100) - 50, 1, (tick % 37) - 18), 5f, overlap, -1, QueryTriggerInteraction.UseGlobal);
    }

    [Benchmark]
    public bool RaycastFirstHit()
    {
        tick++;
        // Runs from x = -70 to 130, across the whole field; RaycastAll's 30 units end at x = -40.
        return world.Raycast(new Vector3(-70, 1, (tick % 100) - 50), Vector3.UnitX, out _, 200f, -1, QueryTriggerInteraction.UseGlobal);
    }

    [Benchmark]
    public int RaycastAll()
    {
        tick++;
        return world.RaycastAll(new Vector3(-70, 1, (tick % 100) - 50), Vector3.UnitX, hits, 30f, -1, QueryTriggerInteraction.UseGlobal);
    }

    [Benchmark]
    public int SphereCastAllArrow()
    {
        tick++;
        return world.SphereCastAll(new Vector3((tick % 100) - 50, 1, -20), 0.3f, Vector3.UnitZ, hits, 1.5f, -1, QueryTriggerInteraction.UseGlobal);
    }

    private void MoveUnits()
    {
        tick++;
        // Step raises tick by one per call, so moves alternate and the crowd stays in place.
        float step = (tick & 1) == 0 ? 0.05f : -0.05f;
        for (int i = 0; i < units.Length; i++)
        {
            units[i].position += new Vector3(step, 0, 0);
        }
    }
}

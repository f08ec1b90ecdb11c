using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;
using Crownhold.Game.Units;

namespace Crownhold.Bench.Units;

/// <summary>
/// 300 arrows in flight among 200 enemy capsules, each frame moving along its arc and running its
/// hit test (the backed-up sphere cast into the shared buffer). The arrows fly at targets far
/// behind the crowd on a high arc, so they stay in the air: one benchmark call is one frame.
/// </summary>
[MemoryDiagnoser]
public class ArrowsBench
{
    private GameHost host = null!;
    private Arrow[] arrows = null!;
    private UnitHealth[] aims = null!;
    private Template template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(seed: 11);
        host.NewScene("Arrows");
        var rng = new Rng(5);
        for (int i = 0; i < 200; i++)
        {
            var enemy = new SceneObject("Enemy" + i) { layer = 14 };
            enemy.transform.position = new Vector3(rng.Range(-40f, 40f), 0f, rng.Range(10f, 60f));
            var capsule = enemy.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.6f;
            capsule.center = new Vector3(0f, 0.8f, 0f);
            enemy.AddComponent<UnitHealth>();
        }

        aims = new UnitHealth[4];
        for (int i = 0; i < aims.Length; i++)
        {
            var aim = new SceneObject("Aim" + i);
            aim.transform.position = new Vector3((i - 2) * 20f, 0f, 400f);
            aims[i] = aim.AddComponent<UnitHealth>();
        }

        template = new Template("BenchArrow", root =>
        {
            var arrow = root.AddComponent<Arrow>();
            arrow.collisionMask = new LayerMask(1 << 14);
            arrow.ragdollMask = new LayerMask(1 << 16);
            arrow.pathAngle = 60f;
            arrow.speed = 0.05f; // slow: the arrows stay aloft for the whole run
            arrow.aimingForPivot = true;
        });
        arrows = new Arrow[300];
        for (int i = 0; i < arrows.Length; i++)
        {
            var from = new Vector3(rng.Range(-40f, 40f), 1.5f, rng.Range(-5f, 5f));
            arrows[i] = Arrow.Launch(template, from, Quaternion.Identity, null, aims[i % aims.Length], 15f)!;
        }

        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the whole engine with 300 arrows flying.</summary>
    [Benchmark]
    public void Frame()
    {
        host.Step();
        if (arrows[0].T > 8f || arrows[0].IsDestroyed)
        {
            Relaunch();
        }
    }

    private void Relaunch()
    {
        var rng = new Rng(9);
        for (int i = 0; i < arrows.Length; i++)
        {
            World.Destroy(arrows[i].sceneObject);
            var from = new Vector3(rng.Range(-40f, 40f), 1.5f, rng.Range(-5f, 5f));
            arrows[i] = Arrow.Launch(template, from, Quaternion.Identity, null, aims[i % aims.Length], 15f)!;
        }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;
using Crownhold.Game.Buildings;
using Crownhold.Game.Units;

namespace Crownhold.Bench.Buildings;

/// <summary>
/// A level-1 tower of the real content and one enemy dummy in its range, by night: one call runs the
/// frames of one firing interval (one shot, the arrow's flight and hit). <see cref="ArrowOnly"/>
/// spawns and flies the same arrow template by hand with the tower blocked, so the difference in
/// allocation is what the tower's shot adds to the arrow itself.
/// </summary>
[MemoryDiagnoser]
public class TowerShotBench
{
    private GameHost host = null!;
    private Tower tower = null!;
    private Template arrow = null!;
    private UnitHealth dummy = null!;
    private int frames;

    [GlobalSetup]
    public void Setup()
    {
        host = KingdomBench.MainKingdom(save =>
        {
            save.SetInt("mainCastleLevel", 1);
            save.SetInt("mainTower1Level", 1);
        });
        tower = SceneQuery.FindAll<Tower>().Single(t => t.sceneObject.name == "tower (1)");
        arrow = tower.arrow!;
        frames = (int)MathF.Ceiling(tower.FireIntervalForLevel(1) * 60f);

        var target = new SceneObject("Dummy") { layer = 14 };
        target.transform.position = tower.transform.position + new Vector3(0f, 0f, -8f);
        var capsule = target.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.6f;
        capsule.center = new Vector3(0f, 0.8f, 0f);
        dummy = target.AddComponent<UnitHealth>();
        dummy.godMode = true;

        // Nobody else shoots: the king lowers his bow.
        foreach (var shooting in SceneQuery.FindAll<Game.Player.PlayerShooting>())
        {
            shooting.enabled = false;
        }

        host.Step(frames * 4);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void TowerShot() => host.Step(frames);

    [Benchmark]
    public void ArrowOnly()
    {
        tower.enabled = false;
        var shot = World.Spawn(arrow, tower.shootPoint!.position, Quaternion.Identity).GetComponent<Arrow>()!;
        shot.SolveAngle(tower.sceneObject, tower.shootPoint.position, dummy, 14f);
        host.Step(frames);
        tower.enabled = true;
    }
}

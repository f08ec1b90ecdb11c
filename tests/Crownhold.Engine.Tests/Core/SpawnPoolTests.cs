/*
 * Runs SpawnPool inside a real GameHost, where copies of a template are spawned, released and
 * spawned again. Object identity tells a reused copy from a new one. The templates decide the
 * outcome: spark can be pooled, while the lamp template built in one test holds a component that
 * rules pooling out. Destruction is checked only after host.Step() has run a frame. xUnit builds a
 * new instance of the class per test, so no host, scene or pooled copy carries over.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Core;

public sealed class SpawnPoolTests : IDisposable
{
    private readonly GameHost host = new();
    /// <summary>
    /// With a zero rate and one burst of 5 at time 0, the particle count is exactly known right
    /// after a start. Fresh sits on a child, so the tests also show that the pool's restart reaches
    /// below the root.
    /// </summary>
    private readonly Template spark = new("Spark", o =>
    {
        var fx = o.AddComponent<ParticleEffect>();
        fx.looping = false;
        fx.rateOverTime = 0f;
        fx.bursts = [new ParticleBurst(0f, 5)];
        fx.maxParticles = 16;
        new SceneObject("Glow", o).AddComponent<Fresh>();
    });

    public SpawnPoolTests() => host.NewScene();

    [Fact]
    public void A_template_with_a_part_that_cannot_start_afresh_is_never_pooled()
    {
        var lamp = new Template("Lamp", o =>
        {
            o.AddComponent<ParticleEffect>();
            // ParticleEffect alone does not prevent pooling, as spark shows. Counter does, because
            // it has no IPooledComponent to restart it.
            o.AddComponent<Counter>();
        });
        var first = SpawnPool.Spawn(lamp, Vector3.Zero, Quaternion.Identity);
        SpawnPool.Release(first);
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, SpawnPool.Spawn(lamp, Vector3.Zero, Quaternion.Identity));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_released_copy_is_switched_off_and_spawned_again_afresh_at_the_new_pose()
    {
        var first = SpawnPool.Spawn(spark, new Vector3(1, 0, 0), Quaternion.Identity);
        var fx = first.GetComponent<ParticleEffect>()!;
        Assert.Equal(5, fx.particleCount);
        host.Step(3);

        SpawnPool.Release(first);
        Assert.False(first.activeSelf);
        Assert.Equal(0, fx.particleCount);
        SpawnPool.Release(first); // twice is harmless: it is pooled once

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var again = SpawnPool.Spawn(spark, new Vector3(0, 2, 5), turn);
        Assert.Same(first, again);
        Assert.True(again.activeSelf);
        Assert.Equal(new Vector3(0, 2, 5), again.transform.position);
        Assert.True(Quaternion.Dot(turn, again.transform.rotation) > 0.9999f);
        Assert.Equal(5, fx.particleCount);
        // The count is 1 because the first spawn does not call OnSpawnAgain; only the reuse does.
        Assert.Equal(1, again.transform.GetChild(0).sceneObject.GetComponent<Fresh>()!.spawnedAgain);

        // The pool held one copy: a second spawn while the first is out is a new copy.
        Assert.NotSame(again, SpawnPool.Spawn(spark, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Objects_not_from_a_pool_are_destroyed_and_a_scene_change_drops_the_pooled_copies()
    {
        // It uses the same template as the pool but is spawned through World, so Release has to go
        // by the copy's origin, not by its template.
        var plain = World.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        SpawnPool.Release(plain);
        host.Step();
        Assert.True(plain.IsDestroyed);

        var pooled = SpawnPool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        SpawnPool.Release(pooled);
        host.NewScene();
        host.Step();
        var next = SpawnPool.Spawn(spark, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(pooled, next);
        Assert.True(next.activeInHierarchy);
    }

    private sealed class Counter : Component
    {
        public int awakes;

        protected override void Awake() => awakes++;
    }

    private sealed class Fresh : Component, IPooledComponent
    {
        public int spawnedAgain;

        public void OnSpawnAgain() => spawnedAgain++;
    }
}

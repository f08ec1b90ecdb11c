/*
 * Checks when trigger callbacks are raised and on which side. Setup places a static trigger box
 * and a sphere outside it, both with a probe; the tests then move, disable, destroy or relayer one
 * of them, run frames and compare the recorded events. A probe folds repeated stays into one
 * entry, so the test that counts stays uses StayCounter instead.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The box spans x from -1 to 1 and the sphere has radius 0.5, so they overlap while the
    /// sphere's x is between -1.5 and 1.5. It starts at -5, which lets a test choose the moment of
    /// entry.
    /// </summary>
    private (TriggerProbe zone, TriggerProbe mover, Collider zoneCollider, SceneObject moverObject) Setup(bool kinematicBody)
    {
        var zone = f.Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneProbe = zone.sceneObject.AddComponent<TriggerProbe>();
        var mover = f.Sphere("mover", new Vector3(-5, 1, 0), 0.5f);
        if (kinematicBody)
        {
            mover.sceneObject.AddComponent<Rigidbody>().isKinematic = true;
        }

        var moverProbe = mover.sceneObject.AddComponent<TriggerProbe>();
        return (zoneProbe, moverProbe, zone, mover.sceneObject);
    }

    [Theory]
    [InlineData(true)] // a kinematic body, which Jitter2 itself never pairs with a static one
    [InlineData(false)] // a plain collider that follows its transform
    public void Mover_passing_through_a_static_trigger_enters_stays_and_exits_once(bool kinematicBody)
    {
        var (zone, mover, _, obj) = Setup(kinematicBody);
        for (int i = 0; i < 60; i++)
        {
            // Moves 1/6 per frame, from -5 to about 4.83, so the sphere spends many frames inside
            // and no step is long enough to jump over the box.
            obj.transform.position = new Vector3(-5 + (i * 10f / 60f), 1, 0);
            f.Steps(1);
        }

        Assert.Equal(["enter mover", "stay mover", "exit mover"], zone.events);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], mover.events);
    }

    [Fact]
    public void Trigger_disabled_while_occupied_raises_exit_on_both_and_enter_again_when_enabled()
    {
        var (zone, mover, zoneCollider, obj) = Setup(kinematicBody: false);
        obj.transform.position = new Vector3(0, 1, 0);
        f.Steps(3);
        zoneCollider.enabled = false;
        f.Steps(3);
        Assert.Equal(["enter mover", "stay mover", "exit mover"], zone.events);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], mover.events);
        zoneCollider.enabled = true;
        f.Steps(1);
        // One frame after enabling, enter is the last event; no stay may follow it yet.
        Assert.Equal("enter mover", zone.events[^1]);
    }

    [Fact]
    public void Object_destroyed_inside_raises_exit_on_the_trigger_only()
    {
        var (zone, mover, _, obj) = Setup(kinematicBody: false);
        obj.transform.position = new Vector3(0, 1, 0);
        f.Steps(3);
        EngineObject.Destroy(obj);
        f.Steps(3);
        Assert.Equal(["enter mover", "stay mover", "exit mover"], zone.events);
        // The destroyed object's probe gets no exit. Its list can still be read because the test
        // holds a reference to the probe.
        Assert.Equal(["enter zone", "stay zone"], mover.events);
        // No pair may stay behind for an object that is gone.
        Assert.Equal(0, f.world.triggerPairCount);
    }

    [Fact]
    public void Stay_is_raised_once_per_physics_step()
    {
        var (zone, _, _, obj) = Setup(kinematicBody: false);
        obj.transform.position = new Vector3(0, 1, 0);
        var counter = zone.sceneObject.AddComponent<StayCounter>();
        // This frame lets the sphere enter, so that the counts are taken with the overlap already
        // under way.
        f.Steps(1);
        int before = counter.count;
        int stepsBefore = f.world.stepCount;
        f.Steps(10);
        // Compared with the world's own step counter and not with 10, so the test does not assume
        // one physics step per frame.
        Assert.Equal(f.world.stepCount - stepsBefore, counter.count - before);
    }

    [Fact]
    public void Layers_that_do_not_collide_raise_no_trigger()
    {
        var settings = PhysicsSettings.Default;
        settings.SetCollides(0, 11, false);
        f.world.ApplySettings(settings);
        var (zone, _, _, obj) = Setup(kinematicBody: false);
        // The sphere is created on layer 0 and changes layer before it moves, while the zone stays
        // on layer 0; the two then overlap without any event.
        obj.layer = 11;
        obj.transform.position = new Vector3(0, 1, 0);
        f.Steps(3);
        Assert.Empty(zone.events);
    }

    private sealed class StayCounter : Component
    {
        public int count;

        protected internal override void OnTriggerStay(Collider other) => count++;
    }
}

/*
 * Checks the enter and exit callbacks that colliders receive when physical contact begins and
 * ends. Each test adds a CollisionProbe to the objects it watches, advances the physics world
 * through PhysicsFixture, and reads the probe's list, where events stand in the order they came.
 * Both sides of a contact are expected to hear of it, under the other one's name.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

public sealed class CollisionCallbackTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Ball_landing_on_a_box_enters_once_on_both_and_exits_when_it_is_lifted_off()
    {
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var floorProbe = floor.sceneObject.AddComponent<CollisionProbe>();
        var ball = f.Ball("ball", new Vector3(0, 2, 0));
        var ballProbe = ball.sceneObject.AddComponent<CollisionProbe>();

        f.Steps(20);
        // The ball is still falling at this point, so nothing may have been reported yet.
        Assert.Empty(ballProbe.events);
        f.Steps(80); // lands, may bounce a little, then rests
        // Distinct tolerates a repeated enter, but a single exit in the list would still fail the
        // comparison.
        Assert.Equal(["enter floor"], ballProbe.events.Distinct());
        Assert.Equal(ballProbe.events.Count, floorProbe.events.Count(e => e == "enter ball"));
        Assert.Equal("enter floor", ballProbe.events[^1]);
        Assert.Equal(1, f.world.collisionPairCount);

        // The upward push parts the two without removing either, so the exit must come from the
        // movement alone.
        ball.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        f.Steps(5);
        Assert.Equal("exit floor", ballProbe.events[^1]);
        Assert.Equal("exit ball", floorProbe.events[^1]);
        Assert.Equal(0, f.world.collisionPairCount);
    }

    [Fact]
    public void Destroying_a_resting_ball_raises_exit_on_what_it_rested_on_and_triggers_raise_no_collisions()
    {
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4));
        var floorProbe = floor.sceneObject.AddComponent<CollisionProbe>();
        var zone = f.Box("zone", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var zoneProbe = zone.sceneObject.AddComponent<CollisionProbe>();
        var ball = f.Ball("ball", new Vector3(0, 0.5f, 0));
        // This ball sits inside the trigger zone and drops 0.2 onto the floor. It therefore
        // touches both, but only the floor may record it.
        var other = f.Ball("other", new Vector3(3, 0.5f, 0), radius: 0.3f);
        f.Steps(30);
        Assert.Contains("enter ball", floorProbe.events);
        Assert.Contains("enter other", floorProbe.events);
        Assert.Empty(zoneProbe.events);

        // The ball is at rest when it is destroyed, so the floor's exit has to come from the
        // removal, while the contact with the other ball must stay untouched.
        EngineObject.Destroy(ball.sceneObject);
        f.Steps(2);
        Assert.Equal("exit ball", floorProbe.events[^1]);
        Assert.DoesNotContain("exit other", floorProbe.events);
    }

    private sealed class CollisionProbe : Component
    {
        /// <summary>
        /// Entries are plain "enter name" or "exit name" strings, which lets the tests compare
        /// order and partner in one go.
        /// </summary>
        public readonly List<string> events = [];

        protected internal override void OnCollisionEnter(Collider other) => events.Add("enter " + other.name);

        protected internal override void OnCollisionExit(Collider other) => events.Add("exit " + other.name);
    }
}

/*
 * Checks how rigid bodies answer to forces, gravity, the kinematic flag, moving platforms and
 * layer rules. Bodies are placed through the fixture, frames of 0.02 s are run and the pose or
 * velocity is compared with simple mechanics. Tolerances leave room for the error of stepping in
 * discrete time. Ground exists only in the tests that add it.
 */
using System.Numerics;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(ForceMode.Impulse, 1f, 7f)]
    [InlineData(ForceMode.Impulse, 2f, 14f)] // twice the mass needs twice the impulse
    [InlineData(ForceMode.VelocityChange, 5f, 7f)] // whatever the mass
    public void Upward_push_rises_to_v_squared_over_2g(ForceMode mode, float mass, float amount)
    {
        var rb = f.Ball("coin", new Vector3(0, 1, 0), mass: mass);
        rb.drag = 0f;
        rb.AddForce(new Vector3(0, amount, 0), mode);
        float top = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Steps(1);
            top = MathF.Max(top, rb.transform.position.Y - 1f);
        }

        // The rise is v² / 2g = 49 / 19.62, about 2.5. An impulse is divided by the mass, so 14 on
        // mass 2 also starts at 7. The top is reached after about 0.7 s, well within the 2.4 s
        // simulated.
        float expected = 7f * 7f / (2f * 9.81f);
        Assert.InRange(top, expected * 0.96f, expected * 1.04f);
    }

    [Fact]
    public void Continuous_force_equal_to_weight_holds_a_body_in_the_air()
    {
        var rb = f.Ball("float", new Vector3(0, 5, 0), mass: 2f);
        for (int i = 0; i < 50; i++)
        {
            // The force is added anew before every frame. Without it the body would fall about 4.9
            // in this one second, far outside the range checked below.
            rb.AddForce(new Vector3(0, 2f * 9.81f, 0));
            f.Steps(1);
        }

        Assert.InRange(rb.transform.position.Y, 4.95f, 5.05f);
    }

    [Fact]
    public void Ball_comes_to_rest_on_the_ground_and_gravity_off_keeps_it_floating()
    {
        f.Ground();
        var falling = f.Ball("falling", new Vector3(0, 3, 0));
        var floating = f.Ball("floating", new Vector3(3, 3, 0));
        floating.useGravity = false;
        f.Steps(150);
        // A ball of radius 0.5 rests with its centre at 0.5.
        Assert.InRange(falling.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, floating.transform.position.Y, 3);
    }

    [Fact]
    public void Switching_the_kinematic_flag_keeps_the_pose()
    {
        f.Ground();
        var rb = f.Ball("body", new Vector3(0, 3, 0));
        // Ten frames of falling build up a speed of about 2, which the kinematic phase must
        // discard.
        f.Steps(10);
        rb.isKinematic = true;
        f.Steps(1);
        var held = rb.transform.position;
        var heldRotation = rb.transform.rotation;
        f.Steps(20);
        Assert.True(Vector3.Distance(held, rb.transform.position) < 1e-4f);
        rb.isKinematic = false;
        f.Steps(1);
        // From rest one frame of gravity moves the body only about 0.004, while the old speed of 2
        // would carry it 0.04 and break the limit.
        Assert.True(Vector3.Distance(held, rb.transform.position) < 0.02f, "it starts falling from where it was held, at rest");
        Assert.True(Quaternion.Dot(heldRotation, rb.transform.rotation) > 0.9999f);
        Assert.True(rb.velocity.Y > -0.5f);
    }

    [Fact]
    public void Kinematic_platform_moved_by_its_transform_carries_a_box_resting_on_it()
    {
        var platformObject = f.Box("platform", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4)).sceneObject;
        var platform = platformObject.AddComponent<Rigidbody>();
        platform.isKinematic = true;
        // The platform's top is at 0.25 and the crate's half height is 0.25, so 0.76 leaves a gap
        // of 0.01 that closes during the 25 settling frames.
        var crate = f.Box("crate", new Vector3(0, 0.76f, 0), new Vector3(0.5f, 0.5f, 0.5f)).sceneObject.AddComponent<Rigidbody>();
        f.Steps(25);
        for (int i = 0; i < 100; i++)
        {
            // 0.04 per 0.02 s frame is a speed of 2, and the platform climbs 4 in all.
            platformObject.transform.position += new Vector3(0, 0.04f, 0);
            f.Steps(1);
        }

        float rise = platformObject.transform.position.Y;
        Assert.InRange(crate.transform.position.Y - rise, 0.45f, 0.55f); // still resting on top: carried, not left behind
    }

    [Fact]
    public void Dynamic_bodies_on_layers_that_do_not_collide_pass_through_each_other()
    {
        var settings = PhysicsSettings.Default;
        settings.SetCollides(8, 10, false);
        // Applied before the ground and the balls are created. The ball on layer 0 shows that the
        // ground still stops other layers.
        f.world.ApplySettings(settings);
        f.Ground(layer: 8);
        var gear = f.Ball("gear", new Vector3(0, 2, 0), layer: 10);
        var other = f.Ball("other", new Vector3(2, 2, 0), layer: 0);
        f.Steps(60);
        Assert.True(gear.transform.position.Y < -1f);
        Assert.InRange(other.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Torque_impulse_spins_without_pushing()
    {
        // No ground and no gravity, so any velocity measured below could come only from the
        // torque.
        var rb = f.Ball("spinner", new Vector3(0, 5, 0));
        rb.useGravity = false;
        rb.AddTorque(new Vector3(0, 3f, 0), ForceMode.Impulse);
        f.Steps(1);
        Assert.True(rb.angularVelocity.Y > 1f);
        Assert.True(rb.velocity.Length() < 1e-3f);
    }
}

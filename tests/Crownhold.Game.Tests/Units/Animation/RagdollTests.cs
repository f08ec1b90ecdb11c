/*
 * Tests the change of a unit between animated and limp, along with the gear it wears and the
 * skeleton effect. Body builds a rig with two physics bodies that stand apart from the animated
 * bones and refer to them through RagdollBone. While the ragdoll is off, gear is a child of its
 * bone; while it is on, the bones follow the bodies and gear falls by itself. Tests switch with
 * EnableRagdoll, step the physics and compare positions, parents and components.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitAnimation;

public sealed class RagdollTests
{
    private sealed class Body : IDisposable
    {
        public Body(bool withGear = true)
        {
            rig = new AnimationRig(frameTime: 0.02f);
            var ground = new SceneObject("Ground") { layer = 8 };
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            // The slab is 1 thick and centred at -0.5, so its top lies at y = 0, the height the
            // resting checks use.
            ground.transform.position = new Vector3(0, -0.5f, 0);

            var bodies = new SceneObject("ragdoll", rig.root);
            // The physics bodies live under their own object beside the model, so they can be
            // hidden without hiding the skeleton.
            hipsBody = Bone(bodies, "hips", rig.hips, 0.25f);
            var spine = Bone(bodies, "spine", rig.spine, 0.2f);
            var joint = spine.sceneObject.AddComponent<CharacterJoint>();
            joint.connectedBody = hipsBody;
            joint.axis = Vector3.UnitY;

            if (withGear)
            {
                // Authored without a collider and in two parts, like the weapon templates; a body of its own
                // in the file is dropped until death.
                helmet = new SceneObject("helmet", rig.spine2.sceneObject) { layer = RagdollController.GearLayer }.transform;
                helmet.localPosition = new Vector3(0, 0.3f, 0);
                helmet.localScale = new Vector3(0.3f, 0.2f, 0.3f);
                helmet.sceneObject.AddComponent<MeshRenderer>().primitive = PrimitiveType.Box;
                helmet.sceneObject.AddComponent<Rigidbody>();
                var plume = new SceneObject("plume", helmet.sceneObject) { layer = RagdollController.GearLayer }.transform;
                // The offset is scaled by the helmet: 0.75 * 0.2 puts the plume 0.15 above the
                // helmet's centre.
                plume.localPosition = new Vector3(0, 0.75f, 0);
                plume.localScale = new Vector3(0.2f, 0.5f, 0.2f);
                plume.sceneObject.AddComponent<MeshRenderer>().primitive = PrimitiveType.Box;
            }

            // Gives the spine its length. With the hips at 1 the helmet is worn at 1 + 0.3 + 0.2 +
            // 0.2 + 0.3 = 2.
            rig.spine.localPosition = new Vector3(0, 0.3f, 0);
            rig.spine1.localPosition = new Vector3(0, 0.2f, 0);
            rig.spine2.localPosition = new Vector3(0, 0.2f, 0);
            // Added once bones, bodies and gear are in place, and before the root is activated, so
            // the controller starts on a complete unit.
            ragdoll = rig.root.AddComponent<RagdollController>();
            rig.root.SetActive(true);
            rig.host.Step();
        }

        public AnimationRig rig { get; }

        public RagdollController ragdoll { get; }

        public Rigidbody hipsBody { get; }

        public Transform? helmet { get; }

        public void Dispose() => rig.Dispose();

        private static Rigidbody Bone(SceneObject parent, string name, Transform bone, float radius)
        {
            var obj = new SceneObject(name, parent) { layer = 16 };
            // Copies the bone's pose as it is now. A bone moved later is caught up with when the
            // ragdoll is switched on, as the limp test checks for the hips.
            obj.transform.SetPositionAndRotation(bone.position, bone.rotation);
            obj.AddComponent<SphereCollider>().radius = radius;
            obj.AddComponent<RagdollBone>().bone = bone;
            return obj.AddComponent<Rigidbody>();
        }
    }

    [Fact]
    public void While_off_the_physics_bones_are_kinematic_and_inactive_and_gear_rides_its_bone()
    {
        using var body = new Body();
        Assert.False(body.ragdoll.IsRagdollEnabled);
        // Hips and spine; worn gear does not count as a body until the ragdoll is on.
        Assert.Equal(2, body.ragdoll.Bodies.Count);
        foreach (var b in body.ragdoll.Bodies)
        {
            Assert.True(b.isKinematic);
            Assert.False(b.detectCollisions);
            Assert.False(b.sceneObject.activeSelf);
        }

        Assert.True(body.rig.animator.enabled);
        var helmet = body.helmet!;
        Assert.Null(helmet.sceneObject.GetComponent<Rigidbody>());
        Assert.Same(body.rig.spine2, helmet.parent); // carried as a child of its bone until the ragdoll comes on
        // Helmet and plume together are one attachment, since the plume is a child of the helmet.
        Assert.Single(body.ragdoll.Attachments);

        body.rig.spine2.position += new Vector3(1, 0, 0);
        body.rig.spine2.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        body.rig.host.Step();
        // The expected point is the helmet's local offset taken through the moved and turned bone,
        // so it covers both changes at once.
        AssertNear(body.rig.spine2.TransformPoint(new Vector3(0, 0.3f, 0)), helmet.position);
        // For unit quaternions a dot product near 1 means nearly the same rotation.
        Assert.True(Quaternion.Dot(body.rig.spine2.rotation, helmet.rotation) > 0.9999f);
    }

    [Fact]
    public void Gear_leaves_its_bone_when_the_ragdoll_comes_on_and_is_carried_again_in_its_pose_when_it_goes_off()
    {
        using var body = new Body();
        var helmet = body.helmet!;
        // The local pose is saved before the switch and compared exactly afterwards, so gear that
        // goes on and off must not drift.
        var carried = (helmet.localPosition, helmet.localRotation, helmet.localScale);
        var worn = helmet.position;
        body.ragdoll.EnableRagdoll(true, false);
        Assert.Same(body.rig.root.transform, helmet.parent);
        // The change of parent keeps the world position, so the helmet does not jump at the moment
        // of death.
        AssertNear(worn, helmet.position);
        // 30 steps of 0.02 s give the helmet 0.6 s to fall away, so the restored pose below is not
        // simply the old one left untouched.
        body.rig.host.Step(30);

        body.ragdoll.EnableRagdoll(false, false);
        Assert.Same(body.rig.spine2, helmet.parent);
        Assert.Equal(carried, (helmet.localPosition, helmet.localRotation, helmet.localScale));
        body.rig.host.Step();
        // The rigid body is looked for after a further step, while the parent and pose are already
        // checked right after the call.
        Assert.Null(helmet.sceneObject.GetComponent<Rigidbody>());
        Assert.Same(body.rig.spine2, helmet.parent);
    }

    [Fact]
    public void Switched_on_the_bones_go_limp_the_gear_falls_and_switched_off_everything_hides()
    {
        using var body = new Body();
        // Lifts the hips by 0.5 to leave the body room to fall; their height is later expected
        // below 1.
        body.rig.hips.position = new Vector3(0, 1.5f, 0);
        body.ragdoll.EnableRagdoll(true, false);
        Assert.False(body.rig.animator.enabled);
        // The two bones plus the helmet, which gets a body when the ragdoll comes on.
        Assert.Equal(3, body.ragdoll.Bodies.Count);
        Assert.All(body.ragdoll.Bodies, b => Assert.False(b.isKinematic));
        Assert.All(body.ragdoll.Bodies, b => Assert.True(b.sceneObject.activeSelf));
        AssertNear(body.rig.hips.position, body.hipsBody.transform.position);
        Assert.Equal(1f, body.ragdoll.Attachments[0].mass);

        var helmet = body.helmet!;
        float helmetStart = helmet.position.Y;
        body.rig.host.StepSeconds(1.5f);
        Assert.True(helmet.position.Y < helmetStart - 0.5f, "the helmet fell off");
        var box = helmet.sceneObject.GetComponent<BoxCollider>();
        // The helmet was built without a collider, so this box was added for the fall.
        Assert.NotNull(box);
        Assert.InRange(box.bounds.min.Y, -0.03f, 1f); // it lies on the ground or the body, never under the ground
        Assert.True(helmet.sceneObject.GetComponent<Rigidbody>()!.velocity.Length() < 0.3f, "the helmet has come to rest");
        Assert.Same(helmet, helmet.Find("plume")!.parent);
        Assert.True(body.rig.hips.position.Y < 1f, "the hips fell with their body");
        // Control now runs the other way: the bone takes its position from the physics body.
        AssertNear(body.hipsBody.transform.position, body.rig.hips.position);

        // Moves the old bone 3 units aside. Gear that was still attached would move with it and
        // stay at its offset.
        body.rig.spine2.position += new Vector3(3, 0, 0);
        body.rig.host.Step();
        Assert.True(Vector3.Distance(body.rig.spine2.TransformPoint(new Vector3(0, 0.3f, 0)), helmet.position) > 1f, "loose gear no longer follows");

        // With true as the second argument the animator stays disabled after the ragdoll goes off,
        // and the gear and bodies are hidden.
        body.ragdoll.EnableRagdoll(false, true);
        body.rig.host.Step();
        Assert.False(body.rig.animator.enabled, "switching off for the sinking leaves the animation alone");
        Assert.Null(helmet.sceneObject.GetComponent<Rigidbody>());
        Assert.False(helmet.sceneObject.activeSelf);
        Assert.False(body.hipsBody.sceneObject.activeSelf);
    }

    [Fact]
    public void A_unit_without_gear_ragdolls_with_its_bones_and_takes_the_kill()
    {
        using var body = new Body(withGear: false);
        body.rig.hips.position = new Vector3(0, 1.5f, 0);
        body.ragdoll.EnableRagdoll(true, false);
        Assert.Equal(2, body.ragdoll.Bodies.Count);
        // The push is along x, so sideways movement after 0.2 s comes from the force and not from
        // falling.
        body.ragdoll.AddForce(new Vector3(400, 0, 0), body.rig.hips.position);
        body.rig.host.StepSeconds(0.2f);
        Assert.True(body.hipsBody.transform.position.X > 0.2f, "the killing blow knocked the body");
    }

    [Fact]
    public void Electrified_skeleton_lives_one_second_and_leaves_its_burst_at_the_hips()
    {
        using var rig = new AnimationRig(frameTime: 0.1f);
        var burst = new Template("Burst", o => o.AddComponent<ParticleEffect>());
        var template = new Template("Skeleton", o =>
        {
            var hips = new SceneObject("hips", o).transform;
            hips.localPosition = new Vector3(0, 0.9f, 0);
            var skeleton = o.AddComponent<ElectrifiedSkeleton>();
            skeleton.destroyVfx = burst;
            skeleton.hips = hips;
        });
        // Spawned after the rig has opened its scene, which is the scene searched for the effect
        // below.
        var spawned = World.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // Stops at 0.9 s, short of the one-second life, so the skeleton still exists and no burst
        // has appeared.
        rig.host.StepSeconds(0.9f);
        Assert.False(spawned.IsDestroyed);
        Assert.Null(rig.host.activeScene.FindFirst<ParticleEffect>());
        rig.host.StepSeconds(0.15f);
        Assert.True(spawned.IsDestroyed);
        var effect = rig.host.activeScene.FindFirst<ParticleEffect>();
        Assert.NotNull(effect);
        // The spawn point at x = 3 plus the hips' local height of 0.9; a burst at the skeleton's
        // root would be at y = 0.
        AssertNear(new Vector3(3, 0.9f, 0), effect.transform.position);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since positions pass through several
    /// transforms and pick up rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

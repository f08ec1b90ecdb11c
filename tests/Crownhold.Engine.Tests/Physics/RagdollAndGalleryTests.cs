/*
 * Runs the gallery scene built in code and checks its ragdoll, coins and lit pad. The ragdoll test
 * records how each joint stands after the first frame, pushes the pelvis and then measures over
 * 200 frames how far limbs turn past their limits. Relative supplies those readings in the frame
 * of the parent bone, so the tumbling of the whole figure does not count. The worst values over
 * the full run get a loose bound, those from frame 150 on a tight one.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

public sealed class RagdollAndGalleryTests
{
    [Fact]
    public void Ragdoll_falling_onto_steps_keeps_every_limb_within_its_joint_limits()
    {
        using var host = new GameHost(frameTime: 0.02f).WithScenes(PhysicsGallery.AddTo(new CodeSceneSource()));
        host.LoadScene(PhysicsGallery.SceneName);
        var sockets = host.activeScene.FindPath("PhysicsGallery/Ragdoll")!.transform.root.sceneObject.GetComponentsInChildren<CharacterJoint>();
        var hinges = host.activeScene.FindPath("PhysicsGallery/Ragdoll")!.transform.root.sceneObject.GetComponentsInChildren<Crownhold.Engine.Physics.HingeJoint>();
        Assert.Equal(6, sockets.Length);
        Assert.Equal(4, hinges.Length);
        // One frame has to run before the joints are checked as connected and their starting
        // rotations are stored; later angles are measured from these.
        host.Step(1);
        var start = new Dictionary<Joint, Quaternion>();
        foreach (var j in sockets.Cast<Joint>().Concat(hinges))
        {
            Assert.True(j.isConnected, j.name);
            start[j] = Relative(j);
        }

        string worstName = "";
        float worstSwing = 0f, worstHinge = 0f, worstHingeOffAxis = 0f, settledSwing = 0f, settledHinge = 0f;
        var pelvis = host.activeScene.FindPath("PhysicsGallery/Ragdoll/Pelvis")!.GetComponent<Rigidbody>()!;
        pelvis.AddForce(new Vector3(4, 0, 2), ForceMode.VelocityChange);
        for (int frame = 0; frame < 200; frame++)
        {
            host.Step(1);
            foreach (var j in sockets)
            {
                // How far the limb's twist axis has swung away from where it started, seen from its parent bone.
                var axis = Joint.SafeAxis(j.axis);
                // Both vectors are the limb's own axis carried into the parent's frame, now and at
                // the start. A pure twist about that axis leaves it in place, so only swing is
                // measured. The clamp keeps Acos from returning NaN when rounding lifts the dot
                // product above 1.
                var now = Vector3.Transform(axis, Relative(j));
                var then = Vector3.Transform(axis, start[j]);
                float swing = MathF.Acos(Math.Clamp(Vector3.Dot(now, then), -1f, 1f)) * 180f / MathF.PI;
                // The worst value starts at 0, so only a swing beyond the limit registers: 50°
                // against a limit of 45° counts as 5.
                if (swing - j.swingLimit > worstSwing)
                {
                    worstSwing = swing - j.swingLimit;
                    worstName = $"{j.name} frame {frame}";
                }

                // The last 50 frames, one second, count as the settled state.
                if (frame >= 150)
                {
                    settledSwing = MathF.Max(settledSwing, swing - j.swingLimit);
                }
            }

            foreach (var j in hinges)
            {
                // The rotation that leads from the starting pose to the present one, in the
                // parent's frame. Its W is the cosine of half the angle, so W = 0.5 gives 2 × 60°
                // = 120°. The absolute value is needed because q and -q are the same rotation.
                var delta = Relative(j) * Quaternion.Conjugate(start[j]);
                float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * 180f / MathF.PI;
                // The angle carries no sign, so it is compared with the wider of the two limits.
                float over = angle - MathF.Max(MathF.Abs(j.minAngle), MathF.Abs(j.maxAngle));
                worstHinge = MathF.Max(worstHinge, over);
                if (frame >= 150)
                {
                    settledHinge = MathF.Max(settledHinge, over);
                }
                var hingeAxis = Vector3.Transform(Joint.SafeAxis(j.axis), start[j]);
                var turnAxis = new Vector3(delta.X, delta.Y, delta.Z);
                // X, Y and Z have the length of the sine of half the angle, so 0.05 skips turns
                // below about 5.7°. Near zero the axis is mostly noise, and normalising a zero
                // vector would give NaN.
                if (frame >= 150 && turnAxis.Length() > 0.05f)
                {
                    // 0 means the turn is exactly about the hinge axis, in either direction; the
                    // bound of 0.05 allows about 18° between the two axes.
                    worstHingeOffAxis = MathF.Max(worstHingeOffAxis, 1f - MathF.Abs(Vector3.Dot(Vector3.Normalize(turnAxis), hingeAxis)));
                }
            }
        }

        // The limits are soft: a hard landing may push a limb past for a few frames, never far, and it comes back.
        Assert.True(worstSwing < 35f, $"a limb swung {worstSwing:0.0}° past its cone ({worstName})");
        Assert.True(worstHinge < 35f, $"a hinge turned {worstHinge:0.0}° past its limit");
        Assert.True(settledSwing < 3f, $"at rest a limb stays {settledSwing:0.0}° past its cone");
        Assert.True(settledHinge < 3f, $"at rest a hinge stays {settledHinge:0.0}° past its limit");
        Assert.True(worstHingeOffAxis < 0.05f, $"at rest a hinge is turned off its axis ({worstHingeOffAxis:0.000})");
        Assert.True(pelvis.transform.position.Y < 3.5f, "the ragdoll fell");
        Assert.True(pelvis.transform.position.Y > -0.5f, "and landed on the ground or the steps instead of falling through");
    }

    [Fact]
    public void Gallery_coins_bounce_and_settle_and_the_pad_lights_while_the_ball_rests_on_it()
    {
        using var host = new GameHost(frameTime: 0.02f).WithScenes(PhysicsGallery.AddTo(new CodeSceneSource()));
        host.LoadScene(PhysicsGallery.SceneName);
        var lamp = host.activeScene.FindPath("PhysicsGallery/Pad")!.GetComponent<GalleryLamp>()!;
        var coin = host.activeScene.FindPath("PhysicsGallery/Coins/Coin0")!.transform;
        Assert.False(lamp.isLit);
        float top = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.Step(1);
            top = MathF.Max(top, coin.position.Y);
        }

        Assert.True(top > 2f, $"the coins were thrown up ({top:0.00})");
        host.StepSeconds(4f);
        Assert.InRange(coin.position.Y, 0.1f, 0.4f);
        Assert.True(lamp.isLit);
        Assert.Equal(lamp.onColor, lamp.color);
        EngineObject.Destroy(host.activeScene.FindPath("PhysicsGallery/PadBall"));
        // The lamp must go out once the ball is gone; two frames are allowed for the destruction
        // to take effect on the pad.
        host.Step(2);
        Assert.False(lamp.isLit);
    }

    /// <summary>
    /// Undoes the parent's rotation and leaves the limb's rotation in the parent's frame. The joint
    /// needs a connected body, and normalising keeps rounding errors out of the angles.
    /// </summary>
    private static Quaternion Relative(Joint j) =>
        Quaternion.Normalize(Quaternion.Conjugate(j.connectedBody!.transform.rotation) * j.transform.rotation);
}

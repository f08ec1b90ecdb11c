/*
 * Drives CameraController frame by frame in a bare scene and checks how the rig follows its target
 * and how shakes move the camera. Following moves the rig itself, while a shake moves the camera's
 * local position under it, so the two are measured separately. Rig builds the pair by hand, and
 * ShakeTrail records a shake as offsets from the camera's resting place. Hosts with the same seed
 * make two recordings comparable frame by frame.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Player;

namespace Crownhold.Game.Tests.Player;

public sealed class CameraControllerTests
{
    private static readonly Vector3 CameraPlace = new(0, 12, -10);

    [Fact]
    public void The_rig_trails_a_steadily_walking_king_by_a_constant_lag_and_settles_when_he_stops()
    {
        using var host = new GameHost();
        host.NewScene();
        var (rig, _) = Rig();
        rig.offset = new Vector3(0, 1, 0);
        // The rig starts exactly at its offset from the king, so the lag measured below comes from
        // his walking and not from an initial gap.
        rig.transform.position = rig.offset;
        var king = new SceneObject("King").transform;
        rig.Target = king;

        var lags = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            // The king moves before the frame is run, so each lag is taken after the rig has
            // answered that very step.
            king.position += new Vector3(5f * host.frameTime, 0, 0);
            host.Step();
            lags.Add(king.position.X - rig.transform.position.X);
            Assert.Equal(1f, rig.transform.position.Y, 4);
        }

        // Critically damped with 0.1 s: about speed × 0.1 behind, the same every frame once caught up.
        Assert.InRange(lags[^1], 0.45f, 0.55f);
        // The lag at frame 60 already equals the one at frame 120, which shows it has settled and
        // is not still growing slowly.
        Assert.True(MathF.Abs(lags[^1] - lags[60]) < 1e-4f);

        float previous = lags[^1];
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float lag = king.position.X - rig.transform.position.X;
            // After the stop the lag may only shrink and may not turn negative; a negative value
            // would mean the rig had run past the king.
            Assert.True(lag >= 0f && lag <= previous, $"the rig overshot or fell back: {lag} after {previous}");
            previous = lag;
        }

        Assert.True(previous < 1e-3f);
    }

    [Fact]
    public void Without_a_target_the_rig_stays_put()
    {
        using var host = new GameHost();
        host.NewScene();
        var (rig, _) = Rig();
        rig.transform.position = new Vector3(2, 0, 3);
        host.Step(10);
        Assert.Equal(new Vector3(2, 0, 3), rig.transform.position);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    public void A_strike_shakes_the_camera_by_its_nearness_to_the_rig(float distance, float share)
    {
        // Same seed, same shake directions: the trails differ only by their strength.
        var full = ShakeTrail(rig => rig.Shake(0.3f, 0.4f, 25));
        // The strength falls in a straight line to zero at the radius of 10: distance 5 leaves 1 -
        // 5 / 10 = 0.5, and 25 is held at 0 instead of going negative.
        var fromStrike = ShakeTrail(rig => rig.Shake(0.3f, 0.4f, 25, rig.transform.position + new Vector3(0, 0, distance), 10f));

        // Guards the comparison below, since two trails without any movement would match for every
        // share.
        Assert.True(full.Max(v => v.Length()) > 0.1f);
        for (int i = 0; i < full.Count; i++)
        {
            Assert.True(Vector3.Distance(full[i] * share, fromStrike[i]) < 1e-5f, $"frame {i}: {fromStrike[i]} against {full[i]} × {share}");
        }

        // Every shake ends with the camera back in its place.
        Assert.Equal(Vector3.Zero, fromStrike[^1]);
    }

    [Fact]
    public void A_shake_inside_a_shake_still_leaves_the_camera_in_its_place()
    {
        using var host = new GameHost();
        host.NewScene();
        var (rig, camera) = Rig();
        rig.Shake(0.2f, 0.3f, 10);
        host.Step(5);
        // Confirms that the first shake is still running; otherwise the second would start from
        // rest and the test would prove nothing.
        Assert.NotEqual(CameraPlace, camera.transform.localPosition);

        // The later shake starts while the camera is off its place and outlasts the first.
        rig.Shake(0.5f, 0.1f, 10);
        // Runs past the end of both shakes. If the second had taken the displaced position as its
        // resting place, the camera would end up off CameraPlace.
        host.StepSeconds(1f);
        Assert.Equal(CameraPlace, camera.transform.localPosition);
    }

    [Fact]
    public void The_depth_camera_renders_depth()
    {
        using var host = new GameHost();
        host.NewScene();
        var o = new SceneObject("Camera");
        var camera = o.AddComponent<Camera>();
        o.AddComponent<CameraRenderDepth>();
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
    }

    private static List<Vector3> ShakeTrail(Action<CameraController> shake)
    {
        using var host = new GameHost(seed: 7);
        host.NewScene();
        var (rig, camera) = Rig();
        // Away from the origin, a distance taken from the wrong point shows. The camera sits over
        // 15 units from the rig, so measuring from it would leave no shake even for a strike right
        // at the rig.
        rig.transform.position = new Vector3(10, 0, 10);
        host.Step();
        shake(rig);
        var trail = new List<Vector3>();
        // The recording has to outlast the shake, because its last entry is expected to be exactly
        // zero. A longer shake needs more frames here.
        for (int i = 0; i < 25; i++)
        {
            host.Step();
            trail.Add(camera.transform.localPosition - CameraPlace);
        }

        return trail;
    }

    private static (CameraController rig, Camera camera) Rig()
    {
        var rigObject = new SceneObject("CameraRig");
        var rig = rigObject.AddComponent<CameraController>();
        var cameraObject = new SceneObject("MainCamera", rigObject);
        cameraObject.transform.localPosition = CameraPlace;
        rig.mainCamera = cameraObject.AddComponent<Camera>();
        return (rig, rig.mainCamera);
    }
}

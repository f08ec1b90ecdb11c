/*
 * Spawns the authored king and camera rig templates and checks the wiring and proportions that
 * other code depends on. The content is loaded through KingdomScenario, and each test spawns its
 * template into a new scene. Component references are compared by identity, so a reference that
 * leads outside the spawned object fails. Sizes and angles are checked as ranges, which leaves
 * room for small changes to the model.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Player;

/// <summary>The authored king and camera rig: the rig the other parts of the king rely on.</summary>
public sealed class KingTemplateTests
{
    [Fact]
    public void The_king_has_his_bones_collider_agent_and_walk_wired_to_his_own_parts()
    {
        using var host = new GameHost();
        host.NewScene();
        var template = KingdomScenario.Content.Get<Template>("templates/king/king");
        // Spawned at height 0, so the bounds read below are also heights above the feet. The
        // sideways shift does not affect them.
        var king = World.Spawn(template, new Vector3(1, 0, 1), Quaternion.Identity);

        Assert.Equal(12, king.layer);
        foreach (var bone in new[] { "model_pivot/mixamorig:Hips", "mixamorig:Spine", "mixamorig:Spine1", "mixamorig:Spine2", "mixamorig:RightHand", "mixamorig:LeftHand", "BowPivot" })
        {
            // Tries the name as a path from the root first and then searches the whole hierarchy,
            // so an entry may be either a path or a bare bone name.
            Assert.True(king.transform.Find(bone) is not null || king.transform.FindDeep(bone) is not null, $"no bone {bone}");
        }

        var movement = king.GetComponent<PlayerMovement>()!;
        Assert.Same(king.GetComponent<CapsuleCollider>(), movement.col);
        Assert.Same(king.GetComponent<AvoidanceAgent>(), movement.avoidanceAgent);
        Assert.Same(king.transform.Find("model_pivot"), movement.modelPivot);
        Assert.True(movement.speed > 0 && movement.daySpeed > 0);

        // About 1.8 tall with the feet at the pivot; the crown on top.
        var parts = king.GetComponentsInChildren<MeshRenderer>();
        float top = parts.Max(r => r.bounds.max.Y);
        float bottom = parts.Min(r => r.bounds.min.Y);
        Assert.InRange(top - bottom, 1.7f, 1.95f);
        // The feet may sink 0.01 below the pivot or float 0.05 above it; the height check alone
        // would not notice a king of the right size standing too high.
        Assert.InRange(bottom, -0.01f, 0.05f);
        Assert.All(parts, r => Assert.NotEmpty(r.sharedMaterials));
    }

    [Fact]
    public void The_camera_rig_looks_down_at_its_own_place_from_behind()
    {
        using var host = new GameHost();
        host.NewScene();
        var rigObject = World.Spawn(KingdomScenario.Content.Get<Template>("templates/king/camera-rig"));
        var rig = rigObject.GetComponent<CameraController>()!;
        var camera = rig.mainCamera!;

        Assert.Same(rigObject.GetComponentInChildren<Camera>(), camera);
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
        var toRig = rig.transform.position - camera.transform.position;
        Assert.InRange(toRig.Length(), 15f, 21f);
        // The unit vector from camera to rig has to match the view direction, which puts the rig
        // in the centre of the picture.
        Assert.True(Vector3.Distance(Vector3.Normalize(toRig), camera.transform.forward) < 1e-3f);
        // A camera looking down has a negative forward Y, hence the sign change. A forward Y of
        // -0.766 gives a pitch of about 50 degrees.
        float pitch = MathF.Asin(-camera.transform.forward.Y) * 180f / MathF.PI;
        Assert.InRange(pitch, 45f, 55f);
        // Pitch says nothing about the side; a positive Z means the camera stands behind the rig
        // and looks along +Z.
        Assert.True(camera.transform.forward.Z > 0f);
        Assert.InRange(camera.fieldOfView, 35f, 45f);
    }
}

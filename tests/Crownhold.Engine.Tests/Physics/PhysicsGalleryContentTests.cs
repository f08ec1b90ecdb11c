/*
 * Loads the gallery scene from the content folder and checks that it is complete, visible and
 * behaves over about five simulated seconds. The database supplies the physics settings and the
 * scene, and the host then runs frames of 0.02 s. Structure is checked before time moves; the
 * coin's height, the ragdoll's height and the lamp are checked afterwards, in the order in which
 * they change.
 */
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Physics;

public sealed class PhysicsGalleryContentTests
{
    [Fact]
    public void Content_gallery_is_drawn_and_plays_out_coins_ragdoll_and_lit_pad()
    {
        var root = ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");
        var db = new ContentDatabase(root);

        // The game loads every file, physics settings (the layer names) first; this test needs only those and the scene.
        Assert.True(db.TryGet<PhysicsConfig>("physics", out _));
        using var host = new GameHost(seed: 3, frameTime: 0.02f).WithScenes(db.scenes);
        host.LoadScene("dev/physics-gallery");
        // Checked after the scene load, so that errors met while loading it are listed too.
        Assert.True(db.errors.Count == 0, string.Join("\n", db.errors));

        var scene = host.activeScene;
        Assert.NotNull(scene.FindPath("Camera")!.GetComponent<Camera>());
        Assert.NotNull(scene.FindPath("Sun")!.GetComponent<Light>());
        var bodies = scene.FindPath("PhysicsGallery")!.GetComponentsInChildren<Rigidbody>();
        // The coins, 11 ragdoll bodies and one more; 11 bodies joined in a tree need the 10 joints
        // counted below.
        Assert.Equal(PhysicsGallery.CoinCount + 11 + 1, bodies.Length);
        foreach (var body in bodies)
        {
            var shown = body.sceneObject.GetComponentsInChildren<MeshRenderer>();
            Assert.True(shown.Length > 0 && shown.All(r => r.drawnMesh is not null && r.sharedMaterials.Length > 0), $"{body.name} is not drawn");
        }

        var lamp = scene.FindPath("PhysicsGallery/Pad")!.GetComponent<GalleryLamp>()!;
        var lampRenderer = scene.FindPath("PhysicsGallery/Pad/Lamp")!.GetComponent<MeshRenderer>()!;
        var coin = scene.FindPath("PhysicsGallery/Coins/Coin0")!.transform;
        var pelvis = scene.FindPath("PhysicsGallery/Ragdoll/Pelvis")!.transform;
        Assert.Equal(10, scene.FindPath("PhysicsGallery/Ragdoll")!.GetComponentsInChildren<Joint>().Length);
        // After a single frame the lamp must still show its off colour, which makes the lit check
        // at the end a real change.
        host.Step(1);
        Assert.Equal(lamp.offColor, lampRenderer.tint);

        // The coin is back down by the end, so its highest point has to be sampled on every frame
        // of the first second (50 × 0.02 s).
        float top = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.Step(1);
            top = MathF.Max(top, coin.position.Y);
        }

        Assert.True(top > 2f, $"the coins were thrown up ({top:0.00})");
        host.StepSeconds(4f);
        Assert.InRange(coin.position.Y, 0.1f, 0.4f);
        Assert.InRange(pelvis.position.Y, -0.5f, 3.5f);
        Assert.True(lamp.isLit);
        Assert.Equal(lamp.onColor, lampRenderer.tint);
    }
}

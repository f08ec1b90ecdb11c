/*
 * Checks what a RenderQueue collects for a frame: instanced opaque batches, sorted see-through
 * items, merged static chunks and shadow casters. The constructor builds a scene with one camera
 * and one sun, and the tests add boxes through Part. They call Prepare with the scene's
 * RenderWorld and the camera, then read the queue's lists and counters. Several tests keep one
 * queue over many Prepare calls, because what it carries from frame to frame (matrices, batches,
 * merged meshes) is what they check. PrepareWhileTheClockMoves runs Prepare while a second thread
 * advances the transform change stamp.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Tests.Rendering;

public sealed class RenderQueueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so no scene objects are carried from
    /// one test into the next.
    /// </summary>
    private readonly GameHost host = new();
    private readonly Camera camera;

    public RenderQueueTests()
    {
        // The scene has to exist before the camera, the sun and the parts are created, since
        // RenderWorld.Of() must find them in it.
        host.NewScene();
        var cam = new SceneObject("Cam");
        // The expected results depend on this place: a part at z = -20 is behind the camera, and
        // one at z = -5 is five units in front of it.
        cam.transform.position = new Vector3(0, 2, -10);
        camera = cam.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(50, 130, 0);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Parts_of_one_mesh_and_look_are_one_batch_whatever_their_base_colour()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var stone = new Material("stone") { baseColor = grey };
        // A unit's own copy in the middle of a hit flash: only its base colour differs.
        var flashing = new Material(stone) { baseColor = Color.white };
        var glowing = new Material(stone) { emissionColor = Color.red };
        Part(new(0, 0, 0), stone);
        // The tint belongs to the renderer, not to the material, so this part still shares the
        // batch of the untinted one.
        Part(new(1, 0, 0), stone).tint = Color.red;
        Part(new(2, 0, 0), flashing);
        Part(new(0, 1, 0), glowing);
        Part(new(0, 0, -20), stone); // behind the camera

        var queue = new RenderQueue();
        queue.Prepare(RenderWorld.Of()!, camera);

        // One batch holds the three stone-like parts and the other holds the glowing one. Emission
        // is part of the look, so it splits a batch where a base colour does not.
        Assert.Equal(2, queue.opaqueBatches.Count);
        var batch = queue.opaqueBatches.Single(b => b.look == MaterialLook.Of(stone));
        // Each instance matrix also carries its colour, which is the tint multiplied by the base
        // colour. The comparison is ordered, so instances must follow the order in which the parts
        // were created.
        Assert.Equal([grey, Color.red * grey, Color.white], batch.instances.ToArray().Select(m => InstanceTint.Unpack(m)));
        Assert.Equal(new Vector3(1, 0, 0), batch.instances[1].Translation);
        Assert.Equal(Color.red, queue.opaqueBatches.Single(b => b != batch).look.emissionColor);
        Assert.Equal(1, queue.culledParts);
    }

    [Fact]
    public void See_through_things_are_sorted_farthest_first_and_disabled_parts_leave_the_queue()
    {
        var glass = new Material("glass") { blend = BlendMode.Alpha };
        var near = Part(new(0, 0, -5), glass);
        Part(new(0, 0, 10), glass);
        var fx = new SceneObject("Fx").AddComponent<ParticleEffect>();
        fx.transform.position = new Vector3(0, 0, 3);
        // Three particles still make a single entry in the queue, so two panes and one effect give
        // three items below.
        fx.Emit(3);

        var queue = new RenderQueue();
        queue.Prepare(RenderWorld.Of()!, camera);
        var items = queue.transparentItems.ToArray();
        Assert.Equal(3, items.Length);
        // Along the view axis the pane at z = 10 is 20 away from the camera, the effect at z = 3
        // is 13 away and the pane at z = -5 is 5 away. The effect must therefore land in the
        // middle, between two items of another kind.
        Assert.True(items[0].distance >= items[1].distance && items[1].distance >= items[2].distance);
        Assert.Equal(TransparentKind.Particles, items[1].kind);

        near.enabled = false;
        queue.Prepare(RenderWorld.Of()!, camera);
        Assert.Equal(2, queue.transparentCount);
    }

    [Fact]
    public void Static_parts_merge_per_material_and_the_merge_follows_moves_tints_and_removals()
    {
        var stone = new Material("stone");
        var wood = new Material("wood");
        var a = Part(new(0, 0, 0), stone);
        var b = Part(new(1, 0, 0), stone);
        var c = Part(new(0, 1, 0), wood);
        var moving = Part(new(2, 0, 0), stone);
        // The cast gives the collection expression a type, without which foreach could not loop
        // over it.
        foreach (var r in (MeshRenderer[])[a, b, c])
        {
            r.isStatic = true;
        }

        var queue = new RenderQueue();
        var world = RenderWorld.Of()!;
        queue.Prepare(world, camera);
        var statics = queue.staticBatches;
        // The three static parts use two materials, so they make two chunks. The moving part
        // shares the stone material but stays out of the merge.
        Assert.Equal(2, statics.Chunks.Count);
        var stoneChunk = statics.Chunks.Single(k => k.material == stone);
        Assert.Equal(2, stoneChunk.partCount);
        // A box has 12 triangles, so the two merged boxes have 24.
        Assert.Equal(24, stoneChunk.mesh.triangleCount);
        // The box at x = 1 reaches half a unit further, to 1.5. The bounds are in world space, as
        // the merged vertices are.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), stoneChunk.bounds.max);
        // The moving part keeps its own instanced batch; merged meshes are drawn once, in world space.
        Assert.Equal(3, queue.opaqueBatches.Count);
        // M41 is the x translation, and it is 0 because the merged vertices already hold world
        // positions. M14 is 0 in a plain affine matrix, so the 1 there shows that the matrix
        // carries more than a placement.
        Assert.Contains(queue.opaqueBatches, x => x.mesh == stoneChunk.mesh && x.count == 1 && x.matrices[0].M41 == 0f && x.matrices[0].M14 == 1f);
        // Merged parts are still counted one by one: three static and one moving.
        Assert.Equal(4, queue.visibleParts);
        long shadowKey = queue.staticShadowKey;

        queue.Prepare(world, camera);
        // With nothing changed no chunk is rebuilt, and the shadow key stays equal, so the key can
        // tell whether the static shadow casters are the same as before.
        Assert.Equal(0, statics.rebuiltLastFrame);
        Assert.Equal(shadowKey, queue.staticShadowKey);

        moving.transform.position = new Vector3(3, 0, 0);
        queue.Prepare(world, camera);
        // A part that is not static may move freely without costing a rebuild.
        Assert.Equal(0, statics.rebuiltLastFrame);

        b.transform.position = new Vector3(4, 0, 0);
        queue.Prepare(world, camera);
        // Only the stone chunk is rebuilt; the wood chunk does not contain the moved part. The
        // chunk object stays the same one, so stoneChunk can be read again after each Prepare.
        Assert.Equal(1, statics.rebuiltLastFrame);
        Assert.Equal(4.5f, stoneChunk.bounds.max.X);
        Assert.NotEqual(shadowKey, queue.staticShadowKey);

        b.tint = Color.red;
        queue.Prepare(world, camera);
        Assert.Equal(1, statics.rebuiltLastFrame);
        // Merged parts are drawn with one shared instance matrix, so a part's tint has to go into
        // the vertex colours, and changing it means a rebuild.
        Assert.Contains(Color.red, stoneChunk.mesh.colors!);

        b.enabled = false;
        queue.Prepare(world, camera);
        Assert.Equal(1, stoneChunk.partCount);
        Assert.Equal(12, stoneChunk.mesh.triangleCount);

        c.enabled = false;
        queue.Prepare(world, camera);
        // A chunk that loses its last part disappears from the list instead of staying behind
        // empty.
        Assert.DoesNotContain(statics.Chunks, k => k.material == wood);
    }

    // The camera stands at (0, 2, -10) looking along +z; the shadowed area lies around (0, 2, 20).
    // The sun's light travels towards +x and -z, down at 50 degrees.
    public static TheoryData<string, Vector3, float, bool, bool, bool, bool> Parts => new()
    {
        { "in view", new(0, 0, 0), 1f, true, true, true, true },
        { "above and left of the view, its shadow falling into view", new(-18, 12, 14), 1f, true, true, false, true },
        { "right of the view, its shadow falling away from it", new(25, 0, 10), 1f, true, true, false, false },
        { "behind the camera, its shadow falling behind it too", new(0, 0, -11), 1f, true, true, false, false },
        { "far to the side", new(200, 0, 20), 1f, true, true, false, false },
        { "renderer casts no shadow", new(0, 0, 0), 1f, false, true, true, false },
        { "material casts no shadow", new(0, 0, 0), 1f, true, false, true, false },
        { "tiny and near: seen, narrower than a shadow texel", new(0, 2, -5), 0.02f, true, true, true, false },
        { "tiny and far: under a pixel and a texel", new(0, 2, 60), 0.02f, true, true, false, false },
    };

    /// <summary>
    /// Being drawn and casting a shadow are decided separately. For example, the part at (-18, 12,
    /// 14) is out of view, but following the light down 12 units leads to about (-10.3, 0, 7.5), so
    /// its shadow can be seen and it must still be among the casters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void What_is_drawn_and_what_casts_a_shadow(string what, Vector3 position, float scale, bool rendererCasts, bool materialCasts, bool drawn, bool casts)
    {
        var part = Part(position, new Material("stone") { castShadows = materialCasts });
        part.transform.localScale = Vector3.One * scale;
        part.castShadows = rendererCasts;

        var queue = new RenderQueue();
        queue.Prepare(RenderWorld.Of()!, camera);

        // The scene holds a single part, so a count of 1 means that this part was seen. The label
        // is put in the message to tell which row failed.
        Assert.True(drawn == (queue.visibleParts == 1), $"{what}: drawn");
        Assert.True(drawn == queue.opaqueBatches.Any(b => b.count == 1 && b.instances[0].Translation == position), $"{what}: in a batch");
        Assert.True(casts == queue.shadowBatches.Any(b => b.count == 1 && b.instances[0].Translation == position), $"{what}: casts");
    }

    [Fact]
    public void A_part_is_worked_out_again_only_when_it_an_ancestor_or_its_mesh_changes()
    {
        var unit = new SceneObject("Unit");
        var part = Part(new(0, 0, 0), new Material("stone"));
        part.transform.SetParent(unit.transform);
        var queue = new RenderQueue();
        var world = RenderWorld.Of()!;
        queue.Prepare(world, camera);
        // Single throws unless there is exactly one opaque batch, so each use also checks that no
        // stale batch is left over.
        Vector3 Drawn() => queue.opaqueBatches.Single().instances[0].Translation;

        // Nothing moved: the kept matrix is used as it is (marked here so its use shows).
        part.cachedMatrix = Matrix4x4.CreateTranslation(0, 0, 0.5f);
        queue.Prepare(world, camera);
        Assert.Equal(new Vector3(0, 0, 0.5f), Drawn());

        // Only the parent moves. The part must notice a change in its ancestor and replace the
        // marked matrix, so the 0.5 on z disappears.
        unit.transform.position = new Vector3(1, 0, 0);
        queue.Prepare(world, camera);
        Assert.Equal(new Vector3(1, 0, 0), Drawn());

        part.primitive = PrimitiveType.Sphere;
        queue.Prepare(world, camera);
        Assert.Same(Primitives.Get(PrimitiveType.Sphere), queue.opaqueBatches.Single().mesh);

        // The batch a part remembers is dropped when its look changes or the batch was retired.
        part.sharedMaterial!.emissionColor = Color.red;
        queue.Prepare(world, camera);
        Assert.Equal(Color.red, queue.opaqueBatches.Single().look.emissionColor);

        // The part stays away for enough frames that its emptied batch is retired. When it returns
        // it must join a batch that is in use, because an instance added to the remembered one
        // would not be drawn.
        part.enabled = false;
        for (int i = 0; i < 400; i++)
        {
            queue.Prepare(world, camera);
        }

        part.enabled = true;
        queue.Prepare(world, camera);
        Assert.Equal(1, queue.opaqueBatches.Single().count);
    }

    [Fact]
    public void A_crowd_worked_out_on_several_threads_draws_every_part_where_its_transforms_put_it()
    {
        // 700 units of a body, a head on the body, and a hand with two parts on one object: more parts
        // than one thread takes, nested parts, and a transform that carries two of them; all in view
        // (trees out of sight are not worked out every frame).
        var stone = new Material("stone");
        var units = new List<SceneObject>();
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 700; i++)
        {
            var unit = new SceneObject("Unit");
            // Units stand in rows of 35, with x from -6.8 to 6.8 and z from 5 to 24, all in front
            // of the camera.
            unit.transform.position = new Vector3(((i % 35) - 17) * 0.4f, 0, 5 + (i / 35));
            var body = Part(default, stone);
            // Passing false keeps the local values as they are, so the body sits exactly on its
            // unit.
            body.transform.SetParent(unit.transform, false);
            var head = Part(default, stone);
            head.transform.SetParent(body.transform, false);
            head.transform.localPosition = new Vector3(0, 1, 0);
            var hand = Part(default, stone);
            hand.transform.SetParent(body.transform, false);
            hand.transform.localPosition = new Vector3(0.5f, 0.5f, 0);
            var glove = hand.sceneObject.AddComponent<MeshRenderer>();
            glove.primitive = PrimitiveType.Sphere;
            glove.sharedMaterial = stone;
            units.Add(unit);
            // Four entries per unit in this fixed order put the hand of unit i at index 4 * i + 2,
            // which the frame loop relies on.
            parts.AddRange([body, head, hand, glove]);
        }

        var queue = new RenderQueue();
        var world = RenderWorld.Of()!;

        // From the fourth frame on, another thread keeps the change clock moving while the queue
        // prepares (as other hosts' writes do): parts then cannot count on their transforms being
        // confirmed and take the slow way. It ticks only then, so it takes no time from other tests.
        for (int frame = 0; frame < 6; frame++)
        {
            // The step goes 1, 2, 3 and then repeats, so some frames change every unit and others
            // leave units untouched between changed ones. Both fresh and kept matrices are thus
            // checked in the same frame.
            for (int i = 0; i < units.Count; i += 1 + (frame % 3))
            {
                units[i].transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                parts[(4 * i) + 2].transform.localPosition += new Vector3(0, 0.1f, 0);
            }

            if (frame < 3)
            {
                queue.Prepare(world, camera);
            }
            else
            {
                PrepareWhileTheClockMoves(queue, world);
            }

            var drawn = queue.opaqueBatches.SelectMany(b => b.instances.ToArray()).Select(m => m.Translation).ToHashSet();
            foreach (var part in parts)
            {
                // The comparison is exact: the queue's own calculation must give the same floats
                // as the transform, whichever thread or path produced them.
                Assert.Equal(part.transform.localToWorldMatrix, part.cachedMatrix);
            }

            Assert.Contains(parts[^1].transform.position, drawn);
            // 700 units of four parts make 2800, so more than 2048 are seen unless culling drops
            // many of them. Without this check the test could pass on a single thread.
            Assert.True(queue.visibleParts > 2048, $"only {queue.visibleParts} parts seen: the crowd should take several threads");
        }
    }

    [Fact]
    public void A_tree_out_of_sight_is_left_out_and_drawn_again_as_soon_as_it_can_be_seen()
    {
        var stone = new Material("stone");
        // Behind the camera and far from where shadows fall.
        var unit = new SceneObject("Unit");
        unit.transform.position = new Vector3(0, 0, -40);
        var body = Part(default, stone);
        body.transform.SetParent(unit.transform, false);
        body.transform.localPosition = new Vector3(0, 1, 0);
        var arm = Part(default, stone);
        arm.transform.SetParent(body.transform, false);
        arm.transform.localPosition = new Vector3(0.5f, 0, 0);
        var queue = new RenderQueue();
        var world = RenderWorld.Of()!;
        // Compares with a small tolerance because the positions come out of multiplied matrices.
        bool Drawn(Vector3 at) => queue.opaqueBatches.Any(b => b.instances.ToArray().Any(m => Vector3.Distance(m.Translation, at) < 1e-4f));

        // Walking about out of sight: its parts are worked out only now and then, and never drawn.
        int workedOut = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            long before = body.cachedVersion;
            unit.transform.position += new Vector3(0.1f, 0, 0);
            queue.Prepare(world, camera);
            // A changed version means that the body's matrix was worked out again in this frame.
            workedOut += body.cachedVersion != before ? 1 : 0;
            Assert.Equal(0, queue.visibleParts);
            Assert.Empty(queue.shadowBatches);
        }

        // At least 1, as nothing was known about the tree before the first Prepare, and at most 4
        // of the 12 frames although the unit moved in each one.
        Assert.InRange(workedOut, 1, 4);

        // Stepping into view, it is drawn that very frame, where it stands.
        unit.transform.position = new Vector3(0, 0, 0);
        queue.Prepare(world, camera);
        Assert.True(Drawn(new Vector3(0, 1, 0)) && Drawn(new Vector3(0.5f, 1, 0)));

        // Seen far ahead, beyond where shadows fall: drawn every frame all the same.
        unit.transform.position = new Vector3(0, 0, 70);
        for (int frame = 0; frame < 8; frame++)
        {
            queue.Prepare(world, camera);
            Assert.True(Drawn(new Vector3(0, 1, 70)), $"frame {frame}: the tree far ahead was left out");
            Assert.Empty(queue.shadowBatches);
        }

        // An arm swung far into view from a tree out of sight shows within a few frames.
        unit.transform.position = new Vector3(0, 0, -40);
        queue.Prepare(world, camera);
        // The body stands at (0, 1, -40), so an arm offset of 40 along z puts the arm at (0, 1,
        // 0), in front of the camera. The unit itself does not move, which is why a short delay is
        // accepted here.
        arm.transform.localPosition = new Vector3(0, 0, 40);
        bool shown = false;
        for (int frame = 0; frame < 4 && !shown; frame++)
        {
            queue.Prepare(world, camera);
            shown = Drawn(new Vector3(0, 1, 0));
        }

        Assert.True(shown, "the swung arm was not drawn within four frames");

        // A part added to the tree is drawn on its first frame, wherever it reaches.
        arm.transform.localPosition = new Vector3(0.5f, 0, 0);
        for (int frame = 0; frame < 8; frame++)
        {
            queue.Prepare(world, camera);
        }

        var banner = Part(default, stone);
        banner.transform.SetParent(unit.transform, false);
        // The banner is centred at z = -40 and 90 long, so it reaches from -85 to 5 and passes the
        // camera at -10. The body and the arm stay out of view, which leaves one visible part.
        banner.transform.localScale = new Vector3(2f, 2f, 90f);
        queue.Prepare(world, camera);
        Assert.Equal(1, queue.visibleParts);
    }

    private void PrepareWhileTheClockMoves(RenderQueue queue, RenderWorld world)
    {
        bool stop = false;
        bool ticked = false;
        var ticking = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                Transform.NextChangeStamp();
                Volatile.Write(ref ticked, true);
            }
        });
        ticking.Start();
        // Waits for the first tick, since a thread that has been started may not have run yet, and
        // Prepare could finish before the clock moved at all.
        while (!Volatile.Read(ref ticked))
        {
            Thread.Yield();
        }

        queue.Prepare(world, camera);
        Volatile.Write(ref stop, true);
        // Joining makes sure that no tick happens after this method returns, so the checks that
        // follow run with a still clock.
        ticking.Join();
    }

    private static MeshRenderer Part(Vector3 position, Material material)
    {
        // Gives a box of unit size centred on the position, in world space until the caller sets a
        // parent.
        var obj = new SceneObject("Part");
        obj.transform.position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.primitive = PrimitiveType.Box;
        r.sharedMaterial = material;
        return r;
    }
}

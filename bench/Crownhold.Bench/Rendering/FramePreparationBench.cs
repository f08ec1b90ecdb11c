/*
 * Measures RenderQueue.Prepare on a grid of parts seen by one tilted camera. Setup builds the
 * scene, keeps every tenth part's transform in movers and prepares the queue once, so the
 * benchmark starts from a filled queue. PrepareFrame then nudges the movers and prepares the same
 * queue again, so what the queue keeps between calls counts in the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Bench.Rendering;

/// <summary>Engine-side work to prepare a frame of 3000 mesh parts: culling, batching, matrices, shadow casters.</summary>
[MemoryDiagnoser]
public class FramePreparationBench
{
    private GameHost host = null!;
    private RenderQueue queue = null!;
    private RenderWorld world = null!;
    private Camera camera = null!;
    private Transform[] movers = [];

    [Params(3000)]
    public int parts;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene("Bench");
        var cam = new SceneObject("Cam") { tag = "MainCamera" };
        cam.transform.rotation = Rotations.Euler(50f, 0f, 0f);
        // Backs the camera off along its own view direction, so the point (0, 0, 6) lies 24 units
        // straight ahead.
        cam.transform.position = new Vector3(0, 0, 6) - (cam.transform.forward * 24f);
        camera = cam.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(50f, 130f, 0f);
        var materials = new[] { new Material("a"), new Material("b"), new Material("c"), new Material("d") };
        var shapes = new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone };
        var list = new List<Transform>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(parts));
        for (int i = 0; i < parts; i++)
        {
            var obj = new SceneObject("Part");
            // For 3000 parts side is 55, so neighbours stand 40 / 55, about 0.73, apart; i / side
            // is a whole row number.
            obj.transform.position = new Vector3(-20f + (i % side * 40f / side), 0.5f, -5f + (i / side * 40f / side));
            var r = obj.AddComponent<MeshRenderer>();
            r.primitive = shapes[i % shapes.Length];
            // The shape changes with each part and the material after seven, so all 16 pairs occur
            // within 28 parts.
            r.sharedMaterial = materials[i / 7 % materials.Length];
            if (i % 10 == 0)
            {
                list.Add(obj.transform);
            }
        }

        movers = [.. list];
        world = RenderWorld.Of()!;
        queue = new RenderQueue();
        queue.Prepare(world, camera);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame in which a tenth of the parts moved (their matrices and bounds are recomputed).</summary>
    [Benchmark]
    public int PrepareFrame()
    {
        for (int i = 0; i < movers.Length; i++)
        {
            var t = movers[i];
            // Enough to change the transform, yet 10,000 calls shift a part by only about one
            // unit, so the view hardly changes.
            t.localPosition += new Vector3(0f, 0f, 0.0001f);
        }

        queue.Prepare(world, camera);
        return queue.visibleParts;
    }
}

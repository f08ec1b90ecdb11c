/*
 * Starts a night, steps it 300 frames to let the crowd spread, then steps the measured frames and
 * prints totals read from the physics and animation systems. A second listing shows which kinds of
 * collider make up the total.
 */
using System.Globalization;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Physics;

namespace Crownhold.Bench.Night;

/// <summary>What a crowded night holds once the crowd is out: colliders, bodies, the physics library's
/// candidate pairs and tree re-insertions per frame, animation graphs. Usage: <c>night-census [enemies] [frames]</c>.</summary>
internal static class NightCensus
{
    public static void Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        using var run = NightRun.Start(count);
        run.host.Step(300);
        var physics = run.host.runtime.GetSystem<PhysicsWorld>();
        // The counter keeps running from the start, so its value here is subtracted later: a rise
        // of 600 over 300 frames prints as 2.0.
        int reinserted = physics.treeReinsertions;
        run.host.Step(frames);
        var (slots, pairs) = physics.jitter.DynamicTree.HashSetInfo;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"colliders {physics.colliderCount}, bodies {physics.bodyCount}, candidate pairs {pairs} in {slots} slots, " +
            $"re-insertions {(physics.treeReinsertions - reinserted) / (double)frames:F1} per frame, " +
            $"graphs {run.host.runtime.GetSystem<AnimationSystem>().GraphCount}"));
        // Colliders that agree in type, object name, parent name, trigger flag and layer form one
        // group; the 12 largest are printed.
        foreach (var g in physics.Colliders.GroupBy(c => $"{c.GetType().Name} '{c.sceneObject.name}' under '{c.transform.parent?.name}' trigger {c.isTrigger} layer {c.layer}").OrderByDescending(g => g.Count()).Take(12))
        {
            Console.WriteLine($"{g.Count(),6} {g.Key}");
        }
    }
}

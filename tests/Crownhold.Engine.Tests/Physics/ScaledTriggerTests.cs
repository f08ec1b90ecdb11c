using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

/// <summary>A trigger whose scale changes every frame (one under a bouncing model) keeps its body and
/// is found where its new size reaches, by triggers and by queries alike.</summary>
public sealed class ScaledTriggerTests : IDisposable
{
    private readonly PhysicsFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0f)] // the sphere on the object's origin
    [InlineData(0.5f)] // the sphere off it, moving out as the scale grows
    public void A_scaled_sphere_trigger_keeps_its_body_and_reaches_as_far_as_its_new_size(float centerY)
    {
        var watch = f.Sphere("watch", new Vector3(0, 1, 0), 0.5f, trigger: true);
        watch.center = new Vector3(0, centerY, 0);
        var probe = watch.sceneObject.AddComponent<TriggerProbe>();

        // Out of reach at scale 1 (1.2 from the centre against 0.5 + 0.5), within it at 1.5 (0.75 + 0.5).
        f.Sphere("mover", new Vector3(1.2f, 1 + (1.5f * centerY), 0), 0.5f);
        f.Steps(2);
        var body = watch.body;
        Assert.Empty(probe.events);

        var hits = new Collider[4];
        var farSide = new Vector3(-0.7f, 1 + (1.5f * centerY), 0);
        Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(farSide, 0.01f, hits, LayerMask.Everything, QueryTriggerInteraction.Collide));

        for (int i = 1; i <= 5; i++)
        {
            watch.transform.localScale = new Vector3(1f + (0.1f * i));
            f.Steps(1);
        }

        f.Steps(1);
        Assert.Equal(["enter mover", "stay mover"], probe.events);
        Assert.Equal(1, Engine.Physics.Physics.OverlapSphere(farSide, 0.01f, hits, LayerMask.Everything, QueryTriggerInteraction.Collide));
        Assert.Same(watch, hits[0]);

        watch.transform.localScale = Vector3.One;
        f.Steps(1);
        Assert.Equal("exit mover", probe.events[^1]);
        Assert.Equal(0, Engine.Physics.Physics.OverlapSphere(farSide, 0.01f, hits, LayerMask.Everything, QueryTriggerInteraction.Collide));
        Assert.Same(body, watch.body);
    }
}

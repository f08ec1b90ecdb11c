using System.Numerics;
using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Tests.Physics;

/// <summary>
/// A collider that walks is kept in the physics tree under an enlarged box that reaches ahead along
/// its walk: small moves inside it skip the tree, a move out of it puts the collider back, and queries
/// find it where it is either way.
/// </summary>
public sealed class MovingColliderTests : IDisposable
{
    private readonly PhysicsFixture f = new();
    private readonly Collider[] found = new Collider[8];

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0.02f, 150)] // a walk: many steps inside each enlarged box
    [InlineData(0.08f, 100)] // a run: the box's reach ahead keeps it inside longer than its margin would
    [InlineData(0.7f, 6)]    // a stride longer than the margin: every step leaves the box
    [InlineData(6f, 3)]      // teleports
    public void A_moving_capsule_is_found_where_it_is_and_not_where_it_was(float stride, int steps)
    {
        var unit = f.Add<CapsuleCollider>("unit", Vector3.Zero, setup: c =>
        {
            c.radius = 0.4f;
            c.height = 1.6f;
            c.center = new Vector3(0, 0.8f, 0);
        });
        var post = f.Sphere("post", new Vector3(-20, 0, 0));
        f.Steps(2);
        int before = f.world.treeReinsertions;
        for (int i = 1; i <= steps; i++)
        {
            var at = new Vector3(i * stride, 0, i * stride * 0.5f);
            unit.transform.position = at;
            f.Steps(1);

            Assert.True(Engine.Physics.Physics.Raycast(at + new Vector3(0, 0.8f, -5), Vector3.UnitZ, out var hit, 10f), $"step {i}: not found at {at}");
            Assert.Same(unit, hit.collider);
            Assert.Contains(unit, Hits(at + new Vector3(0, 0.8f, 0), 0.1f));
            if (stride > 1f)
            {
                var was = new Vector3((i - 1) * stride, 0.8f, (i - 1) * stride * 0.5f);
                Assert.DoesNotContain(unit, Hits(was, 0.2f));
            }

            // The reported bounds stay the exact box, never the enlarged one.
            Assert.Equal(new Vector3(0.8f, 1.6f, 0.8f), unit.bounds.size, new Vector3Comparer());
        }

        Assert.Contains(post, Hits(new Vector3(-20, 0, 0), 0.1f));
        int reinserted = f.world.treeReinsertions - before;
        float travelled = steps * stride * 1.2f;
        if (stride < FatBox.Margin)
        {
            float ahead = MathF.Min(stride * 1.2f * FatBox.LeadSteps, FatBox.MaxLead);
            Assert.InRange(reinserted, 1, (int)(travelled / (FatBox.Margin + ahead)) + 2);
        }
        else
        {
            Assert.Equal(steps, reinserted);
        }
    }

    [Fact]
    public void A_ball_asleep_on_a_moving_platform_wakes_and_falls_when_the_platform_slides_away()
    {
        var platform = f.Box("platform", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var ball = f.Ball("ball", new Vector3(0, 0.5f, 0), radius: 0.4f);
        for (int i = 0; i < 600 && !ball.IsSleeping(); i++)
        {
            f.Steps(1);
        }

        Assert.True(ball.IsSleeping());
        for (int i = 1; i <= 60; i++)
        {
            platform.transform.position = new Vector3(i * 0.05f, -0.5f, 0); // small steps, inside the enlarged box
            f.Steps(1);
        }

        f.Steps(60);
        Assert.True(ball.transform.position.Y < -1f, $"the ball stayed at {ball.transform.position}");
    }

    [Fact]
    public void A_crowd_of_static_colliders_leaves_the_library_no_pairs_to_check_and_a_ball_still_lands_on_it()
    {
        f.Ground();
        var crowd = new List<CapsuleCollider>();
        for (int i = 0; i < 12; i++)
        {
            crowd.Add(f.Add<CapsuleCollider>("unit" + i, new Vector3((i % 4) * 0.5f, 0, (i / 4) * 0.5f), setup: c =>
            {
                c.radius = 0.4f;
                c.height = 1.6f;
                c.center = new Vector3(0, 0.8f, 0);
            }));
        }

        // The crowd shuffles through each other and out of their enlarged boxes.
        for (int step = 1; step <= 20; step++)
        {
            for (int i = 0; i < crowd.Count; i++)
            {
                crowd[i].transform.position = new Vector3((i % 4) * 0.5f + step * 0.4f, 0, (i / 4) * 0.5f);
            }

            f.Steps(1);
        }

        Assert.True(f.world.treeReinsertions >= 20 * crowd.Count);
        Assert.Equal(0, f.world.jitter.DynamicTree.HashSetInfo.Count);

        // A dynamic body over the crowd pairs with it and comes to rest on it, not through it.
        var ball = f.Ball("ball", crowd[5].transform.position + new Vector3(0, 3f, 0), radius: 0.3f);
        f.Steps(150);
        Assert.True(f.world.jitter.DynamicTree.HashSetInfo.Count > 0);
        Assert.InRange(ball.transform.position.Y, 1.6f, 2.4f);
    }

    [Fact]
    public void A_crowd_posed_on_several_threads_is_found_where_it_walks_and_still_carries_a_ball()
    {
        // More moving colliders than the sync hands to the worker threads at once, a few of them
        // taking long strides out of their boxes, and one carrying a resting ball (its body's own path).
        const int Count = 400;
        var crowd = new CapsuleCollider[Count];
        for (int i = 0; i < Count; i++)
        {
            crowd[i] = f.Add<CapsuleCollider>("unit" + i, Start(i), setup: c =>
            {
                c.radius = 0.3f;
                c.height = 1.2f;
                c.center = new Vector3(0, 0.6f, 0);
            });
        }

        var platform = f.Box("platform", new Vector3(-10, -0.5f, 0), new Vector3(2, 1, 2));
        var ball = f.Ball("ball", new Vector3(-10, 0.4f, 0), radius: 0.4f);
        f.Steps(30);
        for (int step = 1; step <= 40; step++)
        {
            for (int i = 0; i < Count; i++)
            {
                float stride = i % 10 == 0 ? 0.5f : 0.05f;
                crowd[i].transform.position = Start(i) + new Vector3(step * stride, 0, 0);
            }

            platform.transform.position = new Vector3(-10 + (step * 0.01f), -0.5f, 0);
            f.Steps(1);
            for (int i = 0; i < Count; i += 7)
            {
                var at = crowd[i].transform.position + new Vector3(0, 0.6f, 0);
                Assert.Contains(crowd[i], Hits(at, 0.05f));
            }
        }

        Assert.InRange(ball.transform.position.Y, 0.3f, 0.5f);
        Assert.InRange(ball.transform.position.X, -10.5f, -9.1f);
    }

    private static Vector3 Start(int i) => new((i % 20) * 1.5f, 0, (i / 20) * 1.5f);

    private Collider[] Hits(Vector3 at, float radius) =>
        found.AsSpan(0, Engine.Physics.Physics.OverlapSphere(at, radius, found)).ToArray();

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}

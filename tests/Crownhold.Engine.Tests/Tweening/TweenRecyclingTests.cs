using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Tweening;

namespace Crownhold.Engine.Tests.Tweening;

/// <summary>
/// Recyclable tweens go back to the pool once they have ended and are handed out again: an ended
/// life never plays again, never touches its old target, and its handle leaves the next life alone.
/// </summary>
public sealed class TweenRecyclingTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly GameHost host = new(frameTime: Frame);

    public TweenRecyclingTests()
    {
        host.runtime.time.maximumDeltaTime = 1f;
        host.NewScene();
    }

    private TweenSystem tweens => host.runtime.GetSystem<TweenSystem>();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Endings => ["completes", "killed", "completed by a kill", "target destroyed"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_ended_recyclable_tween_is_reused_without_playing_its_old_life_again(string ending)
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        int completes = 0, kills = 0;
        var first = a.TweenPosition(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear).SetRecyclable()
            .OnComplete(() => completes++).OnKill(() => kills++);
        var handle = first.handle;
        host.Step(2);
        Assert.Equal(2f, a.position.X, 1e-5f);

        switch (ending)
        {
            case "completes":
                host.Step(2);
                break;
            case "killed":
                handle.Kill();
                break;
            case "completed by a kill":
                handle.Kill(complete: true);
                break;
            default:
                World.Destroy(a.sceneObject);
                host.Step(); // gone at the end of this frame
                break;
        }

        var left = a.position;
        if (ending != "completes")
        {
            // Ended outside the tweens' pass: it waits for the pass to drop it, so a tween made meanwhile is a new one.
            Assert.NotSame(first, b.TweenScale(2f, 0.25f));
        }

        host.Step();
        Assert.Equal(ending is "completes" or "completed by a kill" ? 1 : 0, completes);
        Assert.Equal(1, kills);
        Assert.False(handle.isActive);
        Assert.Null(handle.tweenOrNull);

        // A caller that kept the tween itself may still poke it while it waits in the pool.
        first.Pause();
        first.SetDelay(5f);
        var second = b.TweenPosition(new Vector3(0, 0, 8), 1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        Assert.Same(b, second.target);
        Assert.True(second.isActive);
        Assert.Equal(Ease.Linear, second.ease);

        // The stale handle does not reach the new life.
        handle.Kill(complete: true);
        host.Step(4);
        Assert.True(second.isActive);
        Assert.Equal(new Vector3(0, 0, 4), b.position);
        Assert.Equal(left, a.position);
        Assert.Equal(1, kills);
        host.Step(4);
        Assert.Equal(new Vector3(0, 0, 8), b.position);
    }

    [Fact]
    public void A_recycled_sequence_takes_its_recyclable_tweens_along_and_a_tween_kept_by_its_caller_is_never_reused()
    {
        var t = new SceneObject("body").transform;
        var kept = t.TweenScale(3f, 0.25f);
        var seq = Tween.Sequence()
            .Append(t.TweenScale(2f, 0.25f).SetRecyclable())
            .Append(t.TweenScale(1f, 0.25f).SetRecyclable())
            .SetRecyclable();
        host.Step(6);
        Assert.False(seq.isActive);
        Assert.False(kept.isActive);
        Assert.Equal(3, tweens.pooledCount);

        var reused = new List<Tween> { Tween.Sequence(), t.TweenScale(1f, 1f), t.TweenScale(1f, 1f), t.TweenScale(1f, 1f) };
        Assert.Contains(seq, reused);
        Assert.DoesNotContain(kept, reused);
        Assert.Equal(0, tweens.pooledCount);
        Assert.Equal(0, Tween.Sequence().duration);
    }

    [Fact]
    public void A_sequence_killed_before_it_played_lets_no_nested_tween_run_twice_in_a_frame()
    {
        // The delayed call stands between the sequence and its tween in the running list, and makes a
        // tween while the pass is still on its way to the sequence's tween.
        var t = new SceneObject("body").transform;
        var mover = new SceneObject("mover").transform;
        var seq = Tween.Sequence().SetRecyclable();
        Tween.DelayedCall(Frame / 2, () => mover.TweenPosition(Vector3.UnitX, 1f).SetEase(Ease.Linear));
        seq.Append(t.TweenScale(2f, 1f).SetRecyclable());
        seq.Kill();

        host.Step();
        host.Step(2);
        Assert.Equal(0.25f, mover.position.X, 1e-5f);
        Assert.Equal(1, Tween.RunningCount);
    }

    [Fact]
    public void Reused_tweens_make_nothing_per_hit()
    {
        var body = new SceneObject("body").transform;
        var flash = new SceneObject("flash").transform;
        TweenHandle bounce = default;
        void Hit()
        {
            bounce.Kill(complete: true);
            bounce = Tween.Sequence()
                .Append(body.TweenScale(1.2f, 0.125f).SetRecyclable())
                .Append(body.TweenScale(1f, 0.25f).SetEase(Ease.OutCubic).SetRecyclable())
                .SetRecyclable()
                .handle;
            flash.TweenPosition(Vector3.UnitY, 0.125f).SetRecyclable();
        }

        // The first hits fill the pool (and the lists it keeps).
        for (int i = 0; i < 8; i++)
        {
            Hit();
            host.Step(i % 4);
        }

        host.Step(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            Hit();
            host.Step(i % 4);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

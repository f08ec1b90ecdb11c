/*
 * Builds a scene holding one kind of load, chosen by the scenario parameter, and times a single
 * host step over it. Setup fills the scene and steps it three times. The benchmark then keeps
 * stepping that same host, so scene state carries over from one invocation to the next and the
 * load must stay constant for the timings to compare.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Tweening;

namespace Crownhold.Bench.Core;

/// <summary>One headless frame of the engine core in steady state: quiet components, per-frame
/// components and running tweens. Each should allocate nothing per frame.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    private GameHost host = null!;

    [Params("IdleComponents10000", "UpdateComponents2000", "RunningTweens5000")]
    public string scenario { get; set; } = "IdleComponents10000";

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.NewScene("Bench");
        switch (scenario)
        {
            case "IdleComponents10000":
                for (int i = 0; i < 10_000; i++)
                {
                    new SceneObject("idle").AddComponent<Idle>();
                }

                break;
            case "UpdateComponents2000":
                for (int i = 0; i < 2_000; i++)
                {
                    new SceneObject("busy").AddComponent<Busy>();
                }

                break;
            case "RunningTweens5000":
                for (int i = 0; i < 5_000; i++)
                {
                    var t = new SceneObject("tweened").transform;
                    // The tween has to loop: one that ended after its two seconds would leave
                    // later invocations with nothing to measure.
                    t.TweenPosition(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                }

                break;
        }

        // Settle Start calls and list growth before measuring.
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>
    /// Overrides no frame method, so its scenario shows what components cost a frame merely by
    /// existing.
    /// </summary>
    private sealed class Idle : Component
    {
        public int value = 1;
    }

    private sealed class Busy : Component
    {
        private float total;

        protected override void Update() => total += Time.deltaTime;
    }
}

/*
 * Exercises clip sampling, the animator's state machine and layers, animation graphs and clip
 * events on a tiny two-object rig. Slide builds one-second clips and Rig a host with 0.1-second
 * frames, so expected values follow from the number of steps. Many clips hold a constant position,
 * which lets the arm's x tell which state or blend is in effect. The small listener components at
 * the end record which events reached them.
 */
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>A clip that moves the bone "Arm" from x = from to x = to over one second.</summary>
    private static AnimationClip Slide(float from, float to, bool loop = true, float turn = 0f) => new()
    {
        assetPath = $"slide-{from}-{to}",
        length = 1f,
        loop = loop,
        tracks =
        [
            new BoneTrack
            {
                // Tracks find their bone by its path below the animator's object, so this must
                // match the child that Rig creates.
                path = "Arm",
                positionKeys = [new(0f, new Vector3(from, 0, 0)), new(1f, new Vector3(to, 0, 0))],
                rotationKeys = [new(0f, Vector3.Zero), new(1f, new Vector3(0, turn, 0))],
            },
        ],
    };

    /// <summary>
    /// Each Step advances 0.1 seconds. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameHost host, Animator animator, Transform arm) Rig()
    {
        var host = new GameHost(frameTime: 0.1f);
        host.NewScene();
        var root = new SceneObject("Unit");
        var arm = new SceneObject("Arm", root).transform;
        var animator = root.AddComponent<Animator>();
        return (host, animator, arm);
    }

    [Fact]
    public void Clips_interpolate_between_keys_and_wrap_or_hold()
    {
        var clip = Slide(0, 10, turn: 90f);
        var track = clip.tracks[0];
        // A quarter of the way from 0 to 10 is 2.5, and half of the 90 degree turn is 45.
        Assert.Equal(2.5f, track.SamplePosition(0.25f).X, 4);
        Assert.Equal(45f, Rotations.ToEuler(track.SampleRotation(0.5f)).Y, 2);
        // A looping clip wraps 1.25 s to 0.25 s; one that does not loop holds 3 s at its end, 1 s.
        Assert.Equal(0.25f, clip.WrapTime(1.25f), 4);
        Assert.Equal(1f, Slide(0, 1, loop: false).WrapTime(3f));
    }

    [Fact]
    public void Animator_moves_between_states_on_triggers_and_conditions_with_cross_fades()
    {
        var (host, animator, arm) = Rig();
        using var _ = host;
        // The constant clips mark the states by the arm's x: Idle is 0, Run is 5 and Hit is -5.
        animator.controller = new AnimatorController
        {
            parameters = [new() { name = "Speed", type = AnimatorParameterType.Float }, new() { name = "Attack", type = AnimatorParameterType.Trigger }],
            states = [new() { name = "Idle", clip = Slide(0, 0) }, new() { name = "Run", clip = Slide(5, 5) }, new() { name = "Hit", clip = Slide(-5, -5, loop: false) }],
            transitions =
            [
                new() { from = "Idle", to = "Run", duration = 0f, conditions = [new() { parameter = "Speed", mode = AnimatorConditionMode.Greater, threshold = 0.1f }] },
                new() { from = "Any", to = "Hit", duration = 0.2f, conditions = [new() { parameter = "Attack", mode = AnimatorConditionMode.If }] },
                new() { from = "Hit", to = "Idle", duration = 0f, hasExitTime = true, exitTime = 1f },
            ],
        };

        // Speed is still 0, below the 0.1 threshold, so the first frame stays in Idle.
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetFloat("Speed", 1f);
        host.Step();
        Assert.Equal("Run", animator.CurrentStateName);
        // A duration of 0 switches at once, so the arm is fully at 5 in the same frame.
        Assert.Equal(5f, arm.localPosition.X, 3);

        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
        // Taking the transition uses up the trigger; left set, it could start Hit again from
        // "Any".
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.True(animator.IsInTransition);
        host.Step();
        // The 0.2-second cross-fade may be anywhere between Run's 5 and Hit's -5 here, so only the
        // range is checked.
        Assert.InRange(arm.localPosition.X, -5f, 5f);
        // Three more frames take the run past the 0.2-second fade, leaving Hit's pose alone.
        host.Step(3);
        Assert.Equal(-5f, arm.localPosition.X, 3);
        // Ten frames carry Hit past its exit time of 1 s and back to Idle. Speed is still 1, so
        // Idle moves straight on to Run.
        host.Step(10);
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void A_graph_blends_its_clips_by_weight_and_hands_the_bones_back_when_destroyed()
    {
        var (host, animator, arm) = Rig();
        using var _ = host;
        // The controller's pose of 7 differs from both graph clips, so it shows whether the graph
        // or the controller is driving the arm.
        animator.controller = new AnimatorController { states = [new() { name = "Idle", clip = Slide(7, 7) }] };
        var graph = AnimationGraph.Create("Test");
        var run = graph.CreateClip(Slide(10, 10));
        var idle = graph.CreateClip(Slide(0, 0));
        var mixer = graph.CreateMixer(2);
        mixer.Connect(run, 0);
        mixer.Connect(idle, 1);
        mixer.SetInputWeight(0, 0.25f);
        mixer.SetInputWeight(1, 0.75f);
        graph.source = mixer;
        graph.SetOutput("Animation", animator);
        graph.Play();
        host.Step();
        // 0.25 × 10 + 0.75 × 0 = 2.5; the controller's 7 has no part in it.
        Assert.Equal(2.5f, arm.localPosition.X, 3);
        Assert.Equal(0.1f, run.time, 4);

        mixer.speed = 2f;
        host.Step();
        // The mixer's speed reaches its inputs: 0.1 s so far plus 2 × 0.1 s gives 0.3 s.
        Assert.Equal(0.3f, run.time, 4);

        run.Destroy();
        host.Step();
        // Destroying a clip must also empty the mixer slot it was connected to.
        Assert.Null(mixer.GetInput(0));

        graph.Destroy();
        host.Step();
        // With the graph gone, the controller's Idle clip writes the arm again.
        Assert.Equal(7f, arm.localPosition.X, 3);
    }

    [Fact]
    public void A_crowd_of_graphs_each_writes_its_own_pose_in_the_frame()
    {
        using var host = new GameHost(frameTime: 0.1f);
        host.NewScene();
        var arms = new Transform[300];
        for (int i = 0; i < arms.Length; i++)
        {
            var root = new SceneObject("Unit" + i);
            arms[i] = new SceneObject("Arm", root).transform;
            var graph = AnimationGraph.Create(root.name);
            // Each unit gets a different start, so a pose written to the wrong unit would show.
            // After one 0.1-second frame, a slide of 10 has moved by 1, hence i + 1 below.
            graph.source = graph.CreateClip(Slide(i, i + 10));
            graph.SetOutput("Animation", root.AddComponent<Animator>());
            graph.Play();
        }

        host.Step();
        for (int i = 0; i < arms.Length; i++)
        {
            Assert.Equal(i + 1f, arms[i].localPosition.X, 3);
        }
    }

    [Fact]
    public void Clip_events_call_methods_by_name_once_per_pass()
    {
        var (host, animator, _) = Rig();
        using var __ = host;
        var counter = animator.AddComponent<StepCounter>();
        var clip = Slide(0, 1);
        clip.events = [new() { time = 0.5f, functionName = nameof(StepCounter.Footstep) }];
        animator.controller = new AnimatorController { states = [new() { name = "Walk", clip = clip }] };
        // 26 frames make 2.6 s, which passes the event at 0.5, 1.5 and 2.5 s: three calls.
        host.Step(26);
        Assert.Equal(3, counter.steps);
    }

    [Fact]
    public void Clip_events_pass_their_text_reach_inherited_methods_survive_a_failing_handler_and_allocate_nothing()
    {
        var (host, animator, _) = Rig();
        using var __ = host;
        var log = new LogCapture();
        Log.AddSink(log);
        try
        {
            // Both listeners sit on the same object and have a Shout method, so the exception from
            // one must not keep the call from the other.
            var failing = animator.AddComponent<FailingListener>();
            var listener = animator.AddComponent<ShoutListener>();
            var clip = Slide(0, 1);
            clip.events =
            [
                new() { time = 0.25f, functionName = nameof(ShoutListener.Shout), stringParameter = "charge" },
                new() { time = 0.5f, functionName = nameof(StepCounter.Footstep) },
            ];
            animator.controller = new AnimatorController { states = [new() { name = "Walk", clip = clip }] };
            // 1.1 s covers one full pass and stops short of the next Shout at 1.25 s, so each
            // event fires once.
            host.Step(11);
            Assert.Equal(["charge"], listener.shouts);
            // Footstep is declared in the base class StepCounter, so this count shows that
            // inherited methods are found.
            Assert.Equal(1, listener.steps);
            Assert.Contains("Animation event Shout on 'Unit' failed: hoarse", log.Errors);
            Assert.Equal(1, failing.calls);

            // Steady state (the failing one, whose log lines allocate, switched off): no allocation.
            failing.enabled = false;
            // One call before measuring lets first-time work, such as compiling or caching, happen
            // outside the measured span. The range from 0 to 0.6 s covers both events.
            animator.FireEvents(clip, 0f, 0.6f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                animator.FireEvents(clip, 0f, 0.6f);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // One call from the played frames, one from the warm-up and 30 from the loop make 32.
            Assert.Equal(32, listener.steps);
            Assert.Equal(32, listener.shouts.Count);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_layer_overrides_only_the_bones_its_clips_key_and_shares_the_frame_triggers()
    {
        var (host, animator, arm) = Rig();
        using var _ = host;
        var hand = new SceneObject("Hand", arm.sceneObject).transform;
        // Keys only the hand, by its path through the arm. The single key at time 0 holds y at 3
        // for the whole clip.
        var draw = new AnimationClip
        {
            assetPath = "draw",
            length = 1f,
            tracks = [new BoneTrack { path = "Arm/Hand", positionKeys = [new(0f, new Vector3(0, 3, 0))] }],
        };
        // The base states and the layer both wait for the same Attack trigger, so neither may use
        // it up before the other has seen it.
        animator.controller = new AnimatorController
        {
            parameters = [new() { name = "Attack", type = AnimatorParameterType.Trigger }],
            states = [new() { name = "Run", clip = Slide(5, 5) }, new() { name = "Fall", clip = Slide(-1, -1) }],
            transitions = [new() { from = "Run", to = "Fall", duration = 0f, conditions = [new() { parameter = "Attack", mode = AnimatorConditionMode.If }] }],
            layers =
            [
                new AnimatorLayer
                {
                    name = "Upper",
                    weight = 0.5f,
                    states = [new() { name = "Empty" }, new() { name = "Draw", clip = draw }],
                    transitions = [new() { from = "Empty", to = "Draw", duration = 0f, conditions = [new() { parameter = "Attack", mode = AnimatorConditionMode.If }] }],
                },
            ],
        };

        host.Step();
        Assert.Equal("Empty", animator.LayerStateName(0));
        // The Empty state has no clip, so the layer leaves the hand where it was.
        Assert.Equal(Vector3.Zero, hand.localPosition);

        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal("Fall", animator.CurrentStateName);
        Assert.Equal("Draw", animator.LayerStateName(0));
        // The trigger is cleared only after both state machines have moved in this frame.
        Assert.False(animator.IsTriggerSet("Attack"));
        // The layer's clip does not key the arm, so the base state Fall sets it in full.
        Assert.Equal(-1f, arm.localPosition.X, 3);
        // Weight 0.5 puts the hand halfway between its own 0 and the clip's 3.
        Assert.Equal(1.5f, hand.localPosition.Y, 3);
        host.Step(3);
        // The blend must start from the same base pose each frame; starting from the last result
        // would creep from 1.5 to 2.25 and on towards 3.
        Assert.Equal(1.5f, hand.localPosition.Y, 3);
    }

    private class StepCounter : Component
    {
        public int steps;

        public void Footstep() => steps++;
    }

    private sealed class ShoutListener : StepCounter
    {
        /// <summary>
        /// Room for 64 entries, so the 32 shouts never make the list grow, which would count as an
        /// allocation in the test.
        /// </summary>
        public readonly List<string> shouts = new(64);

        public void Shout(string text) => shouts.Add(text);
    }

    private sealed class FailingListener : Component
    {
        public int calls;

        public void Shout(string text)
        {
            // Counted before throwing, so the test can tell a call that failed from one that never
            // came.
            calls++;
            // The message depends on the text, so "hoarse" in the log also shows that the event's
            // string arrived.
            throw new InvalidOperationException(text.Length > 0 ? "hoarse" : "mute");
        }
    }
}

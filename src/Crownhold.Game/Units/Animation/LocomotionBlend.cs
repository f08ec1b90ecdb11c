using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Game.Units;

/// <summary>The weight rules shared by the graph animators.</summary>
public static class LocomotionBlend
{
    /// <summary>Weight of the run clip against idle: the clamped speed to the power 0.75.</summary>
    public static float RunWeight(float speed) => MathF.Pow(Mathx.Clamp01(speed), 0.75f);

    /// <summary>Weight of a one-shot clip at its progress p (0..1): quick in, full in the middle, quick out.</summary>
    public static float OneShotWeight(float progress) => MathF.Pow(MathF.Max(0f, MathF.Sin(progress * MathF.PI)), 0.2f);

    /// <summary>Sets a two-input mixer to run (input 0) and idle (input 1) for a speed.</summary>
    public static void Apply(AnimationMixerNode mixer, float speed)
    {
        float w = RunWeight(speed);
        mixer.SetInputWeight(0, w);
        mixer.SetInputWeight(1, 1f - w);
    }

    /// <summary>A clip node for an authored clip at its speed, or null without a clip.</summary>
    internal static AnimationClipNode? CreateClip(AnimationGraph graph, AnimationInfo? info, bool randomStart)
    {
        if (info?.clip is not { } clip)
        {
            return null;
        }

        var node = graph.CreateClip(clip);
        node.speed = info.speed;
        node.time = randomStart ? Rng.Shared.Range(0f, 1f) : 0f;
        return node;
    }
}

/// <summary>
/// The attack layer of a graph animator: a mixer whose input 0 is the locomotion and input 1 the
/// clip played once, started over for every attack (made anew only when the clip changes) so at most
/// one exists.
/// </summary>
internal sealed class OneShotLayer
{
    private readonly AnimationGraph graph;

    public OneShotLayer(AnimationGraph graph, AnimationNode? locomotion)
    {
        this.graph = graph;
        Mixer = graph.CreateMixer(2);
        Mixer.Connect(locomotion, 0);
        Mixer.SetInputWeight(0, 1f);
        Mixer.SetInputWeight(1, 0f);
    }

    public AnimationMixerNode Mixer { get; }

    public AnimationClipNode? Node { get; private set; }

    public AnimationClip? OneShotClip { get; private set; }

    public bool PlayingOneShotAnimation { get; private set; }

    /// <summary>Connects the first clip node without playing it (it waits at weight 0).</summary>
    public void Prepare(AnimationClipNode? clipNode)
    {
        Node = clipNode;
        OneShotClip = clipNode?.clip;
        Mixer.Connect(clipNode, 1);
    }

    public void Play(AnimationInfo? info)
    {
        // The same clip again (the next swing): its node starts over, as a new one would, rather than
        // being made anew for every attack.
        if (Node is { IsValid: true } node && info?.clip is { } clip && ReferenceEquals(node.clip, clip) && ReferenceEquals(Mixer.GetInput(1), node))
        {
            node.speed = info.speed;
            node.time = 0f;
            OneShotClip = clip;
            PlayingOneShotAnimation = true;
            return;
        }

        Node?.Destroy();
        Node = LocomotionBlend.CreateClip(graph, info, randomStart: false);
        OneShotClip = Node?.clip;
        Mixer.Connect(Node, 1);
        PlayingOneShotAnimation = Node is not null;
    }

    public void Update()
    {
        if (!PlayingOneShotAnimation || Node is null || OneShotClip is null)
        {
            return;
        }

        float p = Node.time / OneShotClip.Length;
        if (p > 1f)
        {
            PlayingOneShotAnimation = false;
            Mixer.SetInputWeight(1, 0f);
            Mixer.SetInputWeight(0, 1f);
            return;
        }

        float weight = LocomotionBlend.OneShotWeight(p);
        Mixer.SetInputWeight(1, weight);
        Mixer.SetInputWeight(0, 1f - weight);
    }
}

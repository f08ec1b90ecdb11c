using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>
/// An animation mixing graph built in code: clip and mixer nodes, and a named output bound to an
/// animator whose bones it drives while it plays.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<AnimationNode> nodes = [];

    private AnimationGraph(string name) => this.name = name;

    public string name { get; }

    public bool IsValid { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    public string outputName { get; private set; } = string.Empty;

    public Animator? target { get; private set; }

    /// <summary>The node whose pose goes to the output.</summary>
    public AnimationNode? source { get; set; }

    public static AnimationGraph Create(string name) => new(name);

    public AnimationClipNode CreateClip(AnimationClip clip)
    {
        var node = new AnimationClipNode(this, clip);
        nodes.Add(node);
        return node;
    }

    public AnimationMixerNode CreateMixer(int inputCount)
    {
        var node = new AnimationMixerNode(this, inputCount);
        nodes.Add(node);
        return node;
    }

    /// <summary>Binds the graph's output (by name) to an animator's bones.</summary>
    public void SetOutput(string outputName, Animator animator)
    {
        this.outputName = outputName;
        if (target is not null && target.drivingGraph == this)
        {
            target.drivingGraph = null;
        }

        target = animator;
        animator.drivingGraph = this;
    }

    public void Play()
    {
        if (!IsValid)
        {
            return;
        }

        IsPlaying = true;
        EngineRuntime.Current?.GetSystem<AnimationSystem>().Add(this);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Destroys the graph and its nodes; the animator takes its bones back.</summary>
    public void Destroy()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        IsPlaying = false;
        foreach (var node in nodes.ToArray())
        {
            node.Destroy();
        }

        if (target is not null && target.drivingGraph == this)
        {
            target.drivingGraph = null;
        }

        EngineRuntime.Current?.FindSystem<AnimationSystem>()?.Remove(this);
    }

    /// <summary>Advances the node times and writes the blended pose to the output's bones; a disabled
    /// animator (a ragdoll, say) holds the graph still.</summary>
    internal void Evaluate(float dt)
    {
        if (!IsValid || !IsPlaying || target is null || target.IsDestroyed || !target.isActiveAndEnabled || source is not { IsValid: true } root)
        {
            return;
        }

        root.Advance(dt, target, 1f);
        var skeleton = target.Skeleton;
        skeleton.BeginPose();
        root.Sample(skeleton, 1f);
        skeleton.Apply();
    }

    internal void Forget(AnimationNode node)
    {
        nodes.Remove(node);
        foreach (var n in nodes)
        {
            (n as AnimationMixerNode)?.Disconnect(node);
        }

        if (source == node)
        {
            source = null;
        }
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>A node of an animation graph: a clip or a mixer, with a local time and a play speed.</summary>
public abstract class AnimationNode
{
    private protected AnimationNode(AnimationGraph graph) => this.graph = graph;

    public AnimationGraph graph { get; }

    /// <summary>Local seconds; advanced by the frame time × speed (× the speeds of the nodes above).</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;

    public bool IsValid { get; private set; } = true;

    /// <summary>Removes the node; mixers that held it see an empty input.</summary>
    public void Destroy()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        graph.Forget(this);
    }

    internal abstract void Advance(float dt, Animator animator, float weight);

    internal abstract void Sample(Skeleton skeleton, float weight);
}

/// <summary>Plays one clip.</summary>
public sealed class AnimationClipNode : AnimationNode
{
    internal AnimationClipNode(AnimationGraph graph, AnimationClip clip)
        : base(graph) => this.clip = clip;

    public AnimationClip clip { get; }

    internal override void Advance(float dt, Animator animator, float weight)
    {
        float old = time;
        time += dt * speed;

        // Only the dominant clips of a blend raise events, so a blended walk steps once.
        if (weight >= 0.5f)
        {
            animator.FireEvents(clip, old, time);
        }
    }

    internal override void Sample(Skeleton skeleton, float weight) => skeleton.Accumulate(clip, clip.WrapTime(time), weight);
}

/// <summary>Blends its inputs by their weights.</summary>
public sealed class AnimationMixerNode : AnimationNode
{
    private readonly AnimationNode?[] inputs;
    private readonly float[] weights;

    internal AnimationMixerNode(AnimationGraph graph, int inputCount)
        : base(graph)
    {
        inputs = new AnimationNode?[inputCount];
        weights = new float[inputCount];
    }

    public int InputCount => inputs.Length;

    public void Connect(AnimationNode? node, int input) => inputs[input] = node;

    public AnimationNode? GetInput(int input) => inputs[input];

    public void SetInputWeight(int input, float weight) => weights[input] = weight;

    public float GetInputWeight(int input) => weights[input];

    internal void Disconnect(AnimationNode node)
    {
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i] == node)
            {
                inputs[i] = null;
            }
        }
    }

    internal override void Advance(float dt, Animator animator, float weight)
    {
        time += dt * speed;
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i] is { IsValid: true } input)
            {
                input.Advance(dt * speed, animator, weight * weights[i]);
            }
        }
    }

    internal override void Sample(Skeleton skeleton, float weight)
    {
        for (int i = 0; i < inputs.Length; i++)
        {
            if (inputs[i] is { IsValid: true } input && weights[i] > 0f)
            {
                input.Sample(skeleton, weight * weights[i]);
            }
        }
    }
}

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

    /// <summary>Whether the graph drives its animator's bones this frame (a disabled animator, a ragdoll
    /// say, holds the graph still).</summary>
    internal bool IsDriving => IsValid && IsPlaying && target is not null && !target.IsDestroyed && target.isActiveAndEnabled && source is { IsValid: true };

    /// <summary>Advances the node times, raising the clips' events; false when the graph does not drive.</summary>
    internal bool Advance(float dt)
    {
        if (!IsDriving)
        {
            return false;
        }

        source!.Advance(dt, target!, 1f);
        return true;
    }

    /// <summary>Samples the nodes and writes the blended pose to the bones. Touches only this graph and
    /// its animator's bones, so graphs can write their poses on several threads at once.</summary>
    internal void WritePose()
    {
        if (!IsDriving)
        {
            return;
        }

        var skeleton = target!.Skeleton;
        skeleton.BeginPose();
        source!.Sample(skeleton, 1f);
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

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

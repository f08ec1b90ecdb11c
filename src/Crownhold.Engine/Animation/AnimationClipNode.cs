namespace Crownhold.Engine.Animation;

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

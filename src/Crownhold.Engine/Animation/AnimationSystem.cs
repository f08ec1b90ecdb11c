using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>Evaluates graphs and animators once per frame, after path callbacks and before LateUpdate,
/// so that LateUpdate code can still turn bones.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    // Graphs per chunk of pose work handed to a thread, and the fewest graphs worth waking threads for.
    private const int PoseChunk = 32;
    private const int PoseParallelFrom = 256;

    private readonly List<AnimationGraph> graphs = [];
    private readonly List<Animator> animators = [];
    private readonly List<AnimationGraph> graphPass = [];
    private readonly List<Animator> animatorPass = [];
    private readonly List<AnimationGraph> posing = [];
    private readonly PoseJob poseJob;

    public AnimationSystem() => poseJob = new PoseJob(posing);

    public int GraphCount => graphs.Count;

    public void Attach(EngineRuntime runtime) => runtime.AddPhaseCallback(FramePhase.Animation, Evaluate);

    internal void Add(AnimationGraph graph)
    {
        if (!graphs.Contains(graph))
        {
            graphs.Add(graph);
        }
    }

    internal void Remove(AnimationGraph graph) => graphs.Remove(graph);

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    private void Evaluate()
    {
        float dt = Time.deltaTime;
        graphPass.Clear();
        graphPass.AddRange(graphs);
        foreach (var graph in graphPass)
        {
            if (!graph.IsValid || graph.target is null || graph.target.IsDestroyed)
            {
                // A graph dies with its animator's object.
                if (graph.target is not null && graph.target.IsDestroyed)
                {
                    graph.Destroy();
                }

                continue;
            }

            // Events (game code) run here, in order; the poses are written afterwards, on several threads.
            if (graph.Advance(dt))
            {
                posing.Add(graph);
            }
        }

        ParallelJobs.For(posing.Count, PoseChunk, PoseParallelFrom, poseJob);
        posing.Clear();

        animatorPass.Clear();
        animatorPass.AddRange(animators);
        foreach (var animator in animatorPass)
        {
            if (animator.isActiveAndEnabled)
            {
                animator.Evaluate(dt);
            }
        }
    }

    /// <summary>Writes the poses of a range of the graphs advanced this frame.</summary>
    private sealed class PoseJob(List<AnimationGraph> graphs) : IParallelJob
    {
        public void Run(int begin, int end, int worker)
        {
            for (int i = begin; i < end; i++)
            {
                graphs[i].WritePose();
            }
        }
    }
}

/*
 * Passes time and sampling down to its inputs, giving each one the incoming weight times its
 * slot's own weight. Empty slots and destroyed nodes are skipped.
 */
namespace Crownhold.Engine.Animation;

/// <summary>Blends its inputs by their weights.</summary>
public sealed class AnimationMixerNode : AnimationNode
{
    private readonly AnimationNode?[] inputs;
    private readonly float[] weights;

    internal AnimationMixerNode(AnimationGraph graph, int inputCount)
        : base(graph)
    {
        inputs = new AnimationNode?[inputCount];
        // Weights start at zero, so a newly connected input is not sampled until SetInputWeight
        // raises its slot; they are not normalised here.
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
        // Speeds multiply down the tree: at speed 2, a dt of 0.1 reaches the inputs as 0.2. Inputs
        // at weight zero still advance, so they keep time while unheard.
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

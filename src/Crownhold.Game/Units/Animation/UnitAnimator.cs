/*
 * Builds an animation graph in code and keeps its weights up to date. Run and idle feed a
 * locomotion mixer, which together with the attack clip feeds the one-shot mixer that drives the
 * Animator. Start builds the graph, OnDisable destroys it and a later OnEnable builds a new one.
 * In between, Update turns Speed into the run and idle weights and advances the attack blend that
 * Attack starts.
 */
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>
/// An enemy's animation, mixed in code: run and idle blended by walking speed, and the attack played
/// once over them at every swing.
/// </summary>
[ContentType]
public sealed class UnitAnimator : Component, IUnitAnimator
{
    public const string OutputName = "Animation";

    public AnimationInfo runClip = new();
    public AnimationInfo idleClip = new();
    public AnimationInfo attackClip = new();

    /// <summary>Kept for the templates; no clip plays it.</summary>
    public AnimationInfo impactClip = new();

    private AnimationGraph? graph;
    private AnimationMixerNode? locomotionMixer;
    private OneShotLayer? oneShot;
    private Animator? animator;
    private Renderer? unitRenderer;
    /// <summary>
    /// Keeps an OnEnable that comes before Start from building, so Start does not build a second
    /// graph over the first.
    /// </summary>
    private bool started;

    public float Speed { get; set; }

    public AnimationGraph? Graph => graph;

    public AnimationMixerNode? LocomotionMixer => locomotionMixer;

    public AnimationMixerNode? OneShotAnimationMixer => oneShot?.Mixer;

    public AnimationClipNode? OneShotNode => oneShot?.Node;

    public AnimationClip? OneShotClip => oneShot?.OneShotClip;

    public bool PlayingOneShotAnimation => oneShot?.PlayingOneShotAnimation ?? false;

    public void Attack()
    {
        if (graph is not { IsValid: true } || oneShot is null)
        {
            return;
        }

        oneShot.Play(attackClip);
    }

    /// <summary>Slows the locomotion; the attack keeps its own pace.</summary>
    public void SetTimeScale(float timeScale)
    {
        if (locomotionMixer is not null)
        {
            locomotionMixer.speed = timeScale;
        }
    }

    protected override void Start()
    {
        started = true;
        Build();
    }

    protected override void OnEnable()
    {
        if (started && graph is null)
        {
            Build();
        }
    }

    protected override void Update()
    {
        if (locomotionMixer is not null)
        {
            // Speed is clamped and raised to the power 0.75: 0.5 gives run about 0.59 and idle
            // about 0.41.
            LocomotionBlend.Apply(locomotionMixer, Speed);
        }

        oneShot?.Update();
    }

    protected override void OnDisable()
    {
        graph?.Destroy();
        // The cleared fields make the other methods do nothing while disabled, and a null graph is
        // what lets OnEnable rebuild.
        graph = null;
        locomotionMixer = null;
        oneShot = null;
    }

    private void Build()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        unitRenderer = GetComponentInChildren<Renderer>(includeInactive: true);
        _ = unitRenderer;
        if (animator is null)
        {
            // The graph stays null here, so Attack does nothing and the next enable tries again.
            Log.Error($"UnitAnimator on '{sceneObject.name}' has no Animator in its children.");
            return;
        }

        graph = AnimationGraph.Create(sceneObject.name);
        graph.SetOutput(OutputName, animator);
        // Random start times keep units built together from stepping in unison; the attack starts
        // from its beginning.
        var run = LocomotionBlend.CreateClip(graph, runClip, randomStart: true);
        var idle = LocomotionBlend.CreateClip(graph, idleClip, randomStart: true);
        var attack = LocomotionBlend.CreateClip(graph, attackClip, randomStart: false);
        locomotionMixer = graph.CreateMixer(2);
        locomotionMixer.Connect(run, 0);
        locomotionMixer.Connect(idle, 1);
        oneShot = new OneShotLayer(graph, locomotionMixer);
        // Connected at weight 0, so the first Attack can restart this node instead of making one.
        oneShot.Prepare(attack);
        graph.source = oneShot.Mixer;
        graph.Play();
    }
}

using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Game.Core;

namespace Crownhold.Game.Units;

/// <summary>
/// A soldier's animation, mixed in code: a normal and a battle locomotion (each run and idle by
/// speed), cross-faded by the battle stance, and the attack played once over them. Debug key O
/// toggles the stance.
/// </summary>
[ContentType]
public sealed class UnitAnimatorPlayer : Component, IUnitAnimator
{
    /// <summary>Seconds of a full cross-fade between the normal and the battle locomotion.</summary>
    public const float BattleFadeTime = 0.25f;

    public LocomotionSettings defaultLocomotion = new();
    public LocomotionSettings battleLocomotion = new();
    public AnimationInfo attackClip = new();

    private AnimationGraph? graph;
    private LocomotionGraphSegment? defaultLocomotionSegment;
    private LocomotionGraphSegment? battleLocomotionSegment;
    private AnimationMixerNode? locomotionMixer;
    private OneShotLayer? oneShot;
    private float defaultBattleMixState;
    private bool started;

    public float Speed { get; set; }

    /// <summary>The soldier stands in battle stance.</summary>
    public bool BattleState { get; set; }

    /// <summary>Weight of the battle locomotion (0..1).</summary>
    public float BattleMix => defaultBattleMixState;

    /// <summary>The last play speed asked for; it slows the locomotion as on enemies.</summary>
    public float TimeScale { get; private set; } = 1f;

    /// <summary>Attacks started since the soldier was made.</summary>
    public int AttacksPlayed { get; private set; }

    public AnimationGraph? Graph => graph;

    public AnimationMixerNode? LocomotionMixer => locomotionMixer;

    public LocomotionGraphSegment? DefaultSegment => defaultLocomotionSegment;

    public LocomotionGraphSegment? BattleSegment => battleLocomotionSegment;

    public AnimationMixerNode? OneShotAnimationMixer => oneShot?.Mixer;

    public AnimationClipNode? OneShotNode => oneShot?.Node;

    public bool PlayingOneShotAnimation => oneShot?.PlayingOneShotAnimation ?? false;

    public void Attack()
    {
        AttacksPlayed++;
        if (graph is { IsValid: true } && oneShot is not null)
        {
            oneShot.Play(attackClip);
        }
    }

    /// <summary>
    /// Slowed soldiers walk slower on screen too, so their feet do not slide (the attack keeps its pace).
    /// </summary>
    public void SetTimeScale(float timeScale)
    {
        TimeScale = timeScale;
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
        if (DebugKeys.IsPressed('O'))
        {
            BattleState = !BattleState;
        }

        defaultLocomotionSegment?.Update(Speed);
        battleLocomotionSegment?.Update(Speed);
        defaultBattleMixState = Mathx.MoveTowards(defaultBattleMixState, BattleState ? 1f : 0f, Time.deltaTime / BattleFadeTime);
        if (locomotionMixer is not null)
        {
            locomotionMixer.SetInputWeight(1, defaultBattleMixState);
            locomotionMixer.SetInputWeight(0, 1f - defaultBattleMixState);
        }

        oneShot?.Update();
    }

    protected override void OnDisable()
    {
        if (graph is { IsValid: true })
        {
            graph.Destroy();
        }

        graph = null;
        locomotionMixer = null;
        oneShot = null;
        defaultLocomotionSegment = null;
        battleLocomotionSegment = null;
    }

    private void Build()
    {
        var animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is null)
        {
            Log.Error($"UnitAnimatorPlayer on '{sceneObject.name}' has no Animator in its children.");
            return;
        }

        graph = AnimationGraph.Create(sceneObject.name);
        graph.SetOutput(UnitAnimator.OutputName, animator);
        defaultLocomotionSegment = new LocomotionGraphSegment(defaultLocomotion, graph);
        battleLocomotionSegment = new LocomotionGraphSegment(battleLocomotion, graph);
        locomotionMixer = graph.CreateMixer(2);
        locomotionMixer.Connect(defaultLocomotionSegment.locomotionMixer, 0);
        locomotionMixer.Connect(battleLocomotionSegment.locomotionMixer, 1);
        locomotionMixer.speed = TimeScale;
        oneShot = new OneShotLayer(graph, locomotionMixer);
        oneShot.Prepare(LocomotionBlend.CreateClip(graph, attackClip, randomStart: false));
        graph.source = oneShot.Mixer;
        graph.Play();
    }

    /// <summary>One locomotion: run and idle clips.</summary>
    public sealed class LocomotionSettings
    {
        public AnimationInfo runClip = new();
        public AnimationInfo idleClip = new();

        /// <summary>Kept for the templates; no clip plays it.</summary>
        public AnimationInfo impactClip = new();
    }

    /// <summary>Run and idle of one locomotion in a 2-input mixer (0 run, 1 idle), weighted by speed.</summary>
    public sealed class LocomotionGraphSegment
    {
        public LocomotionGraphSegment(LocomotionSettings settings, AnimationGraph graph)
        {
            locomotionMixer = graph.CreateMixer(2);
            locomotionMixer.Connect(LocomotionBlend.CreateClip(graph, settings.runClip, randomStart: true), 0);
            locomotionMixer.Connect(LocomotionBlend.CreateClip(graph, settings.idleClip, randomStart: true), 1);
        }

        public readonly AnimationMixerNode locomotionMixer;

        public void Update(float speed) => LocomotionBlend.Apply(locomotionMixer, speed);
    }
}

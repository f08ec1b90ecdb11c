/*
 * Runs one base machine and one machine per controller layer, all reading the same parameters and
 * triggers held by the component. AnimationSystem registers the animator while it is enabled and
 * calls Evaluate each frame. Evaluate first advances the machines, which fires clip events and
 * takes transitions, then spends the used triggers, and only then writes poses: the base pose
 * first, then each layer over it in list order. Rebind rebuilds the machines whenever the bound
 * controller differs from the assigned one.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>
/// Plays an animation state machine on the bones below its object: parameters by name, triggers,
/// cross-faded transitions, clip events. An animation graph whose output is bound to the animator
/// takes over the bones while it plays.
/// </summary>
[ContentType]
public sealed class Animator : Component
{
    public AnimatorController? runtimeAnimatorController;

    /// <summary>Multiplies every state's play speed.</summary>
    public float speed = 1f;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Triggers used by transitions during the current Evaluate. A name may be listed twice when
    /// two machines use it, which is harmless because removing an absent trigger does nothing.
    /// </summary>
    private readonly List<string> consumed = [];
    private readonly MachineRun baseRun = new();
    private readonly List<MachineRun> layerRuns = [];
    /// <summary>
    /// The controller the runs were built from. It is compared with runtimeAnimatorController, a
    /// public field that can be assigned without going through the property.
    /// </summary>
    private AnimatorController? bound;
    private Skeleton? skeleton;

    /// <summary>The controller asset; setting it restarts the machine in its default state.</summary>
    public AnimatorController? controller
    {
        get => runtimeAnimatorController;
        set
        {
            runtimeAnimatorController = value;
            Rebind();
        }
    }

    /// <summary>
    /// Created on first use and kept across Rebind, so rest poses already recorded for bones stay
    /// the same when the controller changes.
    /// </summary>
    public Skeleton Skeleton => skeleton ??= new Skeleton(transform);

    /// <summary>The graph whose output drives this animator, if any.</summary>
    internal AnimationGraph? drivingGraph { get; set; }

    public string CurrentStateName => baseRun.StateName;

    /// <summary>Seconds spent in the current state.</summary>
    public float CurrentStateTime => baseRun.stateTime;

    /// <summary>
    /// During a cross-fade the current state is already the target; previous holds the state fading
    /// out.
    /// </summary>
    public bool IsInTransition => baseRun.previous >= 0;

    /// <summary>The current state of a layer over the base machine (0 is the first layer).</summary>
    public string LayerStateName(int layer) => layer < layerRuns.Count ? layerRuns[layer].StateName : string.Empty;

    public void SetFloat(string parameter, float value) => floats[parameter] = value;

    public void SetInteger(string parameter, int value) => ints[parameter] = value;

    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    public void SetTrigger(string parameter) => triggers.Add(parameter);

    public void ResetTrigger(string parameter) => triggers.Remove(parameter);

    public float GetFloat(string parameter) => floats.GetValueOrDefault(parameter);

    public int GetInteger(string parameter) => ints.GetValueOrDefault(parameter);

    public bool GetBool(string parameter) => bools.GetValueOrDefault(parameter);

    public bool IsTriggerSet(string parameter) => triggers.Contains(parameter);

    protected override void OnEnable()
    {
        EngineRuntime.Current?.GetSystem<AnimationSystem>().Add(this);
        // Enabling again with the same controller does not rebind, so the machines carry on from
        // the state and time they had.
        if (bound != runtimeAnimatorController)
        {
            Rebind();
        }
    }

    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<AnimationSystem>().Remove(this);

    /// <summary>Advances the machines by dt and writes the pose (graph-driven animators are skipped).</summary>
    internal void Evaluate(float dt)
    {
        // The machines stand still while a graph drives the bones, and triggers set meanwhile stay
        // set until the machines run again.
        if (drivingGraph is not null && drivingGraph.IsValid)
        {
            return;
        }

        if (bound != runtimeAnimatorController)
        {
            Rebind();
        }

        // A negative base state means the machine has no states or its default name was not found;
        // the layers do not run then either.
        if (bound is null || baseRun.state < 0)
        {
            return;
        }

        baseRun.Advance(this, dt);
        foreach (var run in layerRuns)
        {
            run.Advance(this, dt);
        }

        // Every machine sees this frame's triggers; those taken are spent together afterwards.
        foreach (var name in consumed)
        {
            triggers.Remove(name);
        }

        consumed.Clear();
        // The base must be applied before the layers, because ApplyOver blends from what the bones
        // hold at that moment.
        var sk = Skeleton;
        sk.BeginPose();
        baseRun.Accumulate(sk, 1f);
        sk.Apply();
        for (int i = 0; i < layerRuns.Count; i++)
        {
            // Run i belongs to layer i, as Rebind adds them in the same order. The weight is read
            // each frame, so changing it needs no rebind.
            float weight = bound.layers[i].weight;
            if (weight <= 0f || !layerRuns[i].HasClip)
            {
                continue;
            }

            // The pose buffer is shared, so it is cleared here; otherwise the base clips would be
            // blended into the layer.
            sk.BeginPose();
            layerRuns[i].Accumulate(sk, 1f);
            sk.ApplyOver(weight);
        }
    }

    private void Rebind()
    {
        bound = runtimeAnimatorController;
        baseRun.Bind(bound);
        // Cleared before the null check so that no layer of the former controller lingers.
        layerRuns.Clear();
        if (bound is null)
        {
            return;
        }

        foreach (var layer in bound.layers)
        {
            var run = new MachineRun();
            run.Bind(layer);
            layerRuns.Add(run);
        }

        // TryAdd keeps values that were set before binding or under an earlier controller;
        // defaults only fill the gaps. Triggers have no default.
        foreach (var p in bound.parameters)
        {
            switch (p.type)
            {
                case AnimatorParameterType.Float:
                    floats.TryAdd(p.name, p.defaultFloat);
                    break;
                case AnimatorParameterType.Int:
                    ints.TryAdd(p.name, p.defaultInt);
                    break;
                case AnimatorParameterType.Bool:
                    bools.TryAdd(p.name, p.defaultBool);
                    break;
            }
        }
    }

    /// <summary>
    /// An unset parameter multiplies by 1 here, whereas GetFloat would report 0, so a missing name
    /// leaves the speed unchanged.
    /// </summary>
    private float Multiplier(string parameter) => parameter.Length > 0 ? floats.GetValueOrDefault(parameter, 1f) : 1f;

    /// <summary>
    /// A transition without conditions passes, leaving only its exit time, if it has one, to hold
    /// it back.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var condition in t.conditions)
        {
            string p = condition.parameter;
            // If accepts a set trigger or a true bool, while IfNot looks at bools only. The
            // numeric modes go through Value.
            bool holds = condition.mode switch
            {
                AnimatorConditionMode.If => triggers.Contains(p) || bools.GetValueOrDefault(p),
                AnimatorConditionMode.IfNot => !bools.GetValueOrDefault(p),
                AnimatorConditionMode.Greater => Value(p) > condition.threshold,
                AnimatorConditionMode.Less => Value(p) < condition.threshold,
                AnimatorConditionMode.Equals => Value(p) == condition.threshold,
                AnimatorConditionMode.NotEqual => Value(p) != condition.threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A float hides an int of the same name; a name found in neither counts as 0.
    /// </summary>
    private float Value(string p) => floats.TryGetValue(p, out var f) ? f : ints.GetValueOrDefault(p);

    /// <summary>Calls the events a clip passed between two play times (wrapping loops).</summary>
    internal void FireEvents(AnimationClip? clip, float fromTime, float toTime)
    {
        if (clip is null || clip.events.Count == 0 || toTime <= fromTime)
        {
            return;
        }

        float len = clip.Length;
        foreach (var e in clip.events)
        {
            bool passed;
            // With a length of 2 and an event at 0.5, moving from 2.3 to 2.6 compares floor(1.05)
            // = 1 with floor(0.9) = 0, so it fires. A step spanning several loops still fires it
            // once.
            if (clip.loop)
            {
                // The number of times the event's time was crossed in (fromTime, toTime].
                passed = MathF.Floor((toTime - e.time) / len) > MathF.Floor((fromTime - e.time) / len);
            }
            else
            {
                // The start is excluded and the end included, so an event at 0.5 fires on the step
                // 0.4 to 0.5 and not again on 0.5 to 0.6.
                passed = fromTime < e.time && toTime >= e.time;
            }

            if (passed)
            {
                AnimationEvents.Invoke(sceneObject, e);
            }
        }
    }

    /// <summary>The running state of one machine: its state, time and cross-fade.</summary>
    private sealed class MachineRun
    {
        public int state = -1;
        public float stateTime;
        /// <summary>
        /// Index of the state fading out, or -1 without a cross-fade; previousTime, fade and
        /// fadeDuration matter only while it is set.
        /// </summary>
        public int previous = -1;
        private IAnimatorMachine? machine;
        private float previousTime;
        private float fade;
        private float fadeDuration;

        public string StateName => machine is not null && state >= 0 ? machine.States[state].name : string.Empty;

        public bool HasClip => machine is not null && state >= 0 &&
            (machine.States[state].clip is not null || (previous >= 0 && machine.States[previous].clip is not null));

        public void Bind(IAnimatorMachine? m)
        {
            machine = m;
            state = m is null ? -1 : AnimatorMachines.DefaultStateIndex(m);
            stateTime = 0f;
            previous = -1;
        }

        public void Advance(Animator animator, float dt)
        {
            if (machine is null || state < 0)
            {
                return;
            }

            float oldTime = stateTime;
            // State time is not wrapped for looping clips: events and exit times need the running
            // total, and Accumulate wraps it for sampling.
            stateTime += dt * Speed(animator, state);
            animator.FireEvents(machine.States[state].clip, oldTime, stateTime);
            if (previous >= 0)
            {
                // The outgoing clip keeps moving during the fade but fires no events. The fade
                // itself runs on plain dt, unaffected by play speeds.
                previousTime += dt * Speed(animator, previous);
                fade += dt;
                if (fade >= fadeDuration)
                {
                    previous = -1;
                }
            }

            // Checked last, so a new state starts at time 0 in this frame's pose; with a fade,
            // that pose is still wholly the old state's.
            CheckTransitions(animator);
        }

        public void Accumulate(Skeleton sk, float weight)
        {
            if (machine is null || state < 0)
            {
                return;
            }

            // For example, 0.05 s into a 0.1 s fade gives 0.5 to each state. If one state has no
            // clip, the total stays below 1 and the skeleton makes up the difference.
            float w = previous >= 0 && fadeDuration > 0f ? Math.Clamp(fade / fadeDuration, 0f, 1f) : 1f;
            if (previous >= 0 && machine.States[previous].clip is { } prevClip)
            {
                sk.Accumulate(prevClip, prevClip.WrapTime(previousTime), (1f - w) * weight);
            }

            if (machine.States[state].clip is { } clip)
            {
                sk.Accumulate(clip, clip.WrapTime(stateTime), w * weight);
            }
        }

        private float Speed(Animator animator, int index)
        {
            var s = machine!.States[index];
            return s.speed * animator.Multiplier(s.speedParameter) * animator.speed;
        }

        private void CheckTransitions(Animator animator)
        {
            var m = machine!;
            var states = m.States;
            // List order is priority: the first transition that passes is taken, and a machine
            // takes at most one per call.
            foreach (var t in m.Transitions)
            {
                bool fromHere = t.IsFromAny || t.from == states[state].name;
                if (!fromHere)
                {
                    continue;
                }

                int target = AnimatorMachines.IndexOfState(m, t.to);
                // An unknown target is skipped so later transitions still get a chance. The self
                // check covers only from-any transitions; one naming this state may restart it.
                if (target < 0 || (target == state && t.IsFromAny && !t.canTransitionToSelf))
                {
                    continue;
                }

                if (t.hasExitTime)
                {
                    var clip = states[state].clip;
                    // At 1.8 s of a 2 s clip this is 0.9, so an exitTime of 1 waits; 2 means two
                    // full plays. A state without a clip counts as finished.
                    float normalized = clip is null ? 1f : stateTime / clip.Length;
                    if (normalized < t.exitTime)
                    {
                        continue;
                    }
                }

                if (!animator.ConditionsHold(t))
                {
                    continue;
                }

                // Triggers are only noted here, so machines advanced later in the frame can still
                // react to them.
                foreach (var condition in t.conditions)
                {
                    if (animator.triggers.Contains(condition.parameter))
                    {
                        animator.consumed.Add(condition.parameter);
                    }
                }

                // The old state and time must be saved before they are overwritten. A transition
                // taken mid-fade replaces the outgoing state, dropping the older one from the
                // blend.
                previous = state;
                previousTime = stateTime;
                state = target;
                stateTime = 0f;
                fade = 0f;
                fadeDuration = MathF.Max(0f, t.duration);
                // A zero duration is a hard cut, with nothing left to fade out.
                if (fadeDuration <= 0f)
                {
                    previous = -1;
                }

                return;
            }
        }
    }
}

using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tweening;

/// <summary>
/// A timed animation: a delay, then one or more loops of <see cref="duration"/> seconds, eased, with
/// callbacks. Tweens start on the frame after they are made and, unless nested in a sequence, are
/// killed when they complete. A tween whose target (or linked object) was destroyed is killed quietly.
/// The static members make tweens and act on all tweens of the current engine.
/// A tween marked with <see cref="TweenSettings.SetRecyclable{T}"/> goes back to its engine's pool once
/// it has been killed and left the running list; keep a <see cref="TweenHandle"/> to it, never the tween.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? system;
    internal Sequence? parent;
    internal int createdFrame;
    internal EngineObject? link;

    internal Ease ease;
    internal float overshootOrAmplitude = Easing.DefaultOvershoot;
    internal float period;
    internal Func<float, float>? customEase;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    /// <summary>Returned to the pool once killed and off the running list.</summary>
    internal bool recyclable;

    /// <summary>Whether tweens of this kind are made from the pool (so may go back to it).</summary>
    internal virtual bool isPooled => false;

    /// <summary>Counts the tween's lives: a handle taken in one life does not act on the next.</summary>
    internal int version;

    private float elapsedDelay;
    private int completedLoops;

    private protected Tween(float duration, Ease defaultEase)
    {
        this.duration = MathF.Max(0f, duration);
        ease = defaultEase;
    }

    /// <summary>A reference to this life of the tween that stays safe after the tween is recycled.</summary>
    public TweenHandle handle => new(this);

    /// <summary>What the tween animates, for <see cref="Kill(object, bool)"/>; may be null.</summary>
    public object? target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float duration { get; private protected set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int loops { get; internal set; } = 1;

    public LoopType loopType { get; internal set; }

    /// <summary>Runs on unscaled (real) time, so it also plays while the time scale is 0.</summary>
    public bool isRealTime { get; internal set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float elapsed { get; private set; }

    /// <summary>False once killed (completing also kills a tween that is not inside a sequence).</summary>
    public bool isActive { get; private set; } = true;

    public bool isComplete { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>True once the delay is over and the start values were taken.</summary>
    public bool isStarted { get; private set; }

    /// <summary>True while the tween lives inside a sequence (the sequence plays and kills it).</summary>
    public bool isNested => parent is not null;

    /// <summary>Delay plus all loops; infinity when looping for ever.</summary>
    public float fullDuration => loops < 0 ? float.PositiveInfinity : delay + (duration * loops);

    internal float playDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Stops the tween where it is; with complete, it first jumps to its end (OnComplete runs once).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
        {
            return;
        }

        if (parent is not null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }

        if (complete)
        {
            CompleteNow(withCallbacks: false);
        }

        KillNow();
    }

    /// <summary>
    /// Jumps to the end and kills the tween. For a sequence, nested tweens take their end values; the
    /// sequence's own callbacks (AppendCallback, InsertCallback) that have not run yet run only with
    /// <paramref name="withCallbacks"/>. A tween looping for ever ends its current loop.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (!isActive || parent is not null)
        {
            return;
        }

        CompleteNow(withCallbacks);
        KillNow();
    }

    public void Pause() => isPaused = true;

    public void Play() => isPaused = false;

    /// <summary>Whether the tween's target or linked object has been destroyed.</summary>
    public bool IsTargetDestroyed() => IsGone(target) || (link is not null && link.IsDestroyed);

    internal static bool IsGone(object? obj) => obj switch
    {
        EngineObject e => e.IsDestroyed,
        Transform t => t.sceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Whether this tween (or one nested in it) animates the object.</summary>
    internal virtual bool Targets(object obj) => Matches(target, obj);

    private protected static bool Matches(object? tweenTarget, object obj) =>
        tweenTarget is not null
        && (ReferenceEquals(tweenTarget, obj)
            || (tweenTarget is Transform t && ReferenceEquals(t.sceneObject, obj))
            || (obj is Transform o && ReferenceEquals(o.sceneObject, tweenTarget)));

    /// <summary>Takes the start values, once, when the tween first plays.</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Shows the tween at this time of one loop (0 to duration), playing forwards.</summary>
    private protected abstract void Render(float loopTime, bool callbacks);

    /// <summary>The eased progress (0 to 1, beyond for overshooting curves) at this time of one loop.</summary>
    private protected float EasedProgress(float loopTime)
    {
        if (duration <= 0f)
        {
            return 1f;
        }

        float t = Math.Clamp(loopTime / duration, 0f, 1f);
        return ease == Ease.Custom && customEase is not null
            ? customEase(t)
            : Easing.Evaluate(ease, t, overshootOrAmplitude, period, duration);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (isPaused || !isActive)
        {
            return;
        }

        if (elapsedDelay < delay)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay)
            {
                return;
            }

            dt = elapsedDelay - delay;
        }

        Goto(elapsed + dt, callbacks: true);
        if (isComplete && isActive && parent is null)
        {
            KillNow();
        }
    }

    /// <summary>Places the tween at this many played seconds (delay excluded), running what it passes.</summary>
    internal void Goto(float position, bool callbacks)
    {
        if (!isStarted)
        {
            isStarted = true;
            Startup();
            if (callbacks)
            {
                Invoke(onStart);
            }
        }

        float total = playDuration;
        position = Math.Clamp(position, 0f, total);
        elapsed = position;
        bool atEnd = position >= total;
        int loop;
        float inLoop;
        if (duration <= 0f)
        {
            loop = loops < 0 ? 0 : loops - 1;
            inLoop = 0f;
            atEnd = loops >= 0;
        }
        else if (atEnd)
        {
            loop = loops - 1;
            inLoop = duration;
        }
        else
        {
            loop = (int)(position / duration);
            inLoop = position - (loop * duration);
        }

        while (completedLoops < loop)
        {
            RenderLoop(completedLoops, duration, callbacks);
            completedLoops++;
            if (callbacks)
            {
                Invoke(onStepComplete);
            }

            if (!isActive)
            {
                return;
            }

            if (loopType == LoopType.Restart)
            {
                Render(0f, callbacks);
            }
        }

        completedLoops = Math.Min(completedLoops, loop);
        RenderLoop(loop, inLoop, callbacks);
        if (callbacks)
        {
            Invoke(onUpdate);
        }

        if (atEnd && !isComplete)
        {
            isComplete = true;
            if (callbacks)
            {
                Invoke(onStepComplete);
                Invoke(onComplete);
            }
        }
        else if (!atEnd)
        {
            isComplete = false;
        }
    }

    private void RenderLoop(int loop, float inLoop, bool callbacks)
    {
        bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        Render(backwards ? duration - inLoop : inLoop, callbacks);
    }

    private void CompleteNow(bool withCallbacks)
    {
        if (isComplete)
        {
            return;
        }

        if (!isStarted)
        {
            isStarted = true;
            Startup();
        }

        if (loops < 0)
        {
            // Looping for ever: end the loop it is in.
            RenderLoop(duration > 0f ? (int)(elapsed / duration) : 0, duration, withCallbacks);
            isComplete = true;
            Invoke(onComplete);
            return;
        }

        Goto(playDuration, withCallbacks);
        if (!withCallbacks && isComplete)
        {
            Invoke(onComplete);
        }
    }

    internal void KillNow()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        Invoke(onKill);
        OnKilled();
    }

    /// <summary>Lets a sequence kill its nested tweens.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>
    /// Forgets everything of the life that ended (target, callbacks, values) so that the pooled tween
    /// holds nothing and can be handed out as new; handles of the old life go stale.
    /// </summary>
    internal virtual void Release(TweenSystem owner)
    {
        version++;
        ResetState();
    }

    /// <summary>Starts a new life of a pooled tween (or the first of a new one).</summary>
    private protected void Revive(float newDuration, Ease defaultEase)
    {
        // Again here: a stale reference may have changed settings while the tween waited in the pool.
        ResetState();
        duration = MathF.Max(0f, newDuration);
        ease = defaultEase;
        isActive = true;
    }

    private void ResetState()
    {
        system = null;
        parent = null;
        createdFrame = 0;
        link = null;
        overshootOrAmplitude = Easing.DefaultOvershoot;
        period = 0f;
        customEase = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        recyclable = false;
        elapsedDelay = 0f;
        completedLoops = 0;
        target = null;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        isRealTime = false;
        elapsed = 0f;
        isComplete = false;
        isPaused = false;
        isStarted = false;
    }

    /// <summary>A failing callback logs its error; the other tweens go on.</summary>
    internal static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed: {e}");
        }
    }

    internal void Reparent(Sequence sequence)
    {
        parent = sequence;
        isRealTime = sequence.isRealTime;
    }

    private protected static TweenSystem System =>
        (EngineRuntime.Current ?? throw new InvalidOperationException("Tweens need a running engine.")).GetSystem<TweenSystem>();

    // ---- Making tweens and acting on all of them ----

    /// <summary>Tweens a value through a getter and a setter to <paramref name="to"/>.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T to, float duration, TweenPlugin<T> plugin)
    {
        var system = System;
        var tween = system.Rent<Tweener<T>>() ?? new Tweener<T>();
        tween.Setup(getter, setter, to, duration, plugin);
        return system.Add(tween);
    }

    /// <summary>
    /// Tweens a value of the subject through an accessor to <paramref name="to"/>: with a shared accessor
    /// (and a recyclable tween) nothing is made per call. The subject becomes the target.
    /// </summary>
    public static Tweener<T> To<T>(object subject, TweenAccessor<T> accessor, T to, float duration, TweenPlugin<T> plugin)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(accessor);
        var system = System;
        var tween = system.Rent<Tweener<T>>() ?? new Tweener<T>();
        tween.Setup(subject, accessor, to, duration, plugin);
        tween.target = subject;
        return system.Add(tween);
    }

    public static Tweener<float> To(object subject, TweenAccessor<float> accessor, float to, float duration) =>
        To(subject, accessor, to, duration, TweenPlugins.Float);

    public static Tweener<Vector3> To(object subject, TweenAccessor<Vector3> accessor, Vector3 to, float duration) =>
        To(subject, accessor, to, duration, TweenPlugins.Vector3);

    public static Tweener<Color> To(object subject, TweenAccessor<Color> accessor, Color to, float duration) =>
        To(subject, accessor, to, duration, TweenPlugins.Color);

    public static Tweener<Quaternion> To(object subject, TweenAccessor<Quaternion> accessor, Quaternion to, float duration) =>
        To(subject, accessor, to, duration, TweenPlugins.Quaternion);

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        To(getter, setter, to, duration, TweenPlugins.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        To(getter, setter, to, duration, TweenPlugins.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        To(getter, setter, to, duration, TweenPlugins.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        To(getter, setter, to, duration, TweenPlugins.Color);

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        To(getter, setter, to, duration, TweenPlugins.Quaternion);

    /// <summary>Pushes a value towards start + punch and springs it back to the start (see <see cref="PunchTween"/>).</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        System.Add(new PunchTween(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Shakes a value around its start and ends on it (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween Shake(
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool snapping = false,
        bool fadeOut = true) =>
        System.Add(new ShakeTween(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut, Rng.Shared));

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence()
    {
        var system = System;
        var sequence = system.Rent<Sequence>() ?? new Sequence();
        sequence.Setup();
        return system.Add(sequence);
    }

    /// <summary>Calls the action after this many seconds (game time, or real time when asked).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool realTime = false)
    {
        var system = System;
        var call = system.Rent<IntervalTween>() ?? new IntervalTween();
        call.Setup(seconds);
        call.onComplete = action;
        call.isRealTime = realTime;
        return system.Add(call);
    }

    /// <summary>Kills every running tween of the target ("stop all tweens running on it"); returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        EngineRuntime.Current?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>Completes and kills every running tween of the target; returns how many.</summary>
    public static int Complete(object target) =>
        EngineRuntime.Current?.FindSystem<TweenSystem>()?.Kill(target, complete: true) ?? 0;

    /// <summary>Kills every tween of the current engine.</summary>
    public static void KillAll(bool complete = false) => EngineRuntime.Current?.FindSystem<TweenSystem>()?.KillAll(complete);

    /// <summary>Running top-level tweens of the current engine.</summary>
    public static int RunningCount => EngineRuntime.Current?.FindSystem<TweenSystem>()?.Count ?? 0;
}

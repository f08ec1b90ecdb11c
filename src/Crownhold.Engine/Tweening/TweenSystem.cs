using Crownhold.Engine.Core;

namespace Crownhold.Engine.Tweening;

/// <summary>
/// Advances the running tweens and delayed calls once per frame, after the routines: game-time tweens by
/// the frame's scaled time, real-time ones by its unscaled time. Made on the first tween. Killed tweens
/// marked recyclable return to a pool at the end of the pass that drops them from the running list, so a
/// pooled tween is never in that list (nor in a live sequence) twice.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> running = new(256);
    private readonly List<Tween> ended = [];
    private readonly Dictionary<Type, Stack<Tween>> pool = [];
    private EngineRuntime runtime = null!;

    /// <summary>Top-level tweens that are alive (nested tweens count with their sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running)
            {
                n += t.isActive && t.parent is null ? 1 : 0;
            }

            return n;
        }
    }

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseCallback(FramePhase.Tweens, Update);
    }

    /// <summary>Advances every tween made before this frame; completed and killed ones leave the list.</summary>
    public void Update()
    {
        // Hot path: no allocation. Tweens made during the pass are appended and wait for the next frame.
        var clock = runtime.time;
        float dt = clock.deltaTime;
        float realDt = clock.unscaledDeltaTime;
        int frame = clock.frameCount;
        int write = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.isActive && tween.parent is null && tween.createdFrame != frame)
            {
                Step(tween, tween.isRealTime ? realDt : dt);
            }

            if (tween.isActive && tween.parent is null)
            {
                running[write++] = tween;
            }
            else if (tween is { isActive: false, recyclable: true, parent: null })
            {
                ended.Add(tween);
            }
        }

        running.RemoveRange(write, running.Count - write);

        // Only now: a sequence's nested tweens may still have stood in the list behind it.
        foreach (var tween in ended)
        {
            Recycle(tween);
        }

        ended.Clear();
    }

    /// <summary>Tweens waiting in the pool (for tests and stats).</summary>
    public int pooledCount
    {
        get
        {
            int n = 0;
            foreach (var stack in pool.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    /// <summary>A pooled tween of this kind, or null (the caller makes one).</summary>
    internal TTween? Rent<TTween>()
        where TTween : Tween =>
        pool.TryGetValue(typeof(TTween), out var stack) && stack.Count > 0 ? (TTween)stack.Pop() : null;

    /// <summary>Clears an ended tween and keeps it for the next one of its kind.</summary>
    internal void Recycle(Tween tween)
    {
        tween.Release(this);
        var kind = tween.GetType();
        if (!pool.TryGetValue(kind, out var stack))
        {
            stack = new Stack<Tween>();
            pool[kind] = stack;
        }

        stack.Push(tween);
    }

    /// <summary>Kills the running tweens of a target (a sequence without a target counts as its tweens'); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.isActive && tween.parent is null && tween.Targets(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.isActive && tween.parent is null)
            {
                tween.Kill(complete);
            }
        }
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        tween.system = this;
        tween.createdFrame = runtime.time.frameCount;
        running.Add(tween);
        return tween;
    }

    private static void Step(Tween tween, float dt)
    {
        if (tween.IsTargetDestroyed())
        {
            // The object went away under the tween: stop quietly.
            tween.KillNow();
            return;
        }

        try
        {
            tween.Advance(dt);
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {tween.target ?? "(no target)"} failed and was killed: {e.Message}");
            tween.KillNow();
        }
    }
}

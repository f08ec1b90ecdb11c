using Crownhold.Engine.Core;

namespace Crownhold.Engine.Tweening;

/// <summary>The fluent settings of a tween; each returns the tween itself. Set them before it starts.</summary>
public static class TweenSettings
{
    /// <summary>Sets the curve with its standard parameters (back overshoot 1.70158, elastic amplitude 1 and period 0.3 of the duration).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        bool elastic = ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic;
        return tween.SetEase(ease, elastic ? 1f : Easing.DefaultOvershoot, 0f);
    }

    /// <summary>A back curve with its overshoot.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot)
        where T : Tween => tween.SetEase(ease, overshoot, 0f);

    /// <summary>An elastic curve with its amplitude and period (seconds; 0 for the default).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period)
        where T : Tween
    {
        tween.ease = ease;
        tween.overshootOrAmplitude = amplitude;
        tween.period = period;
        tween.customEase = null;
        return tween;
    }

    /// <summary>A caller's curve from progress in [0, 1] to eased progress (like an animation curve).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        tween.ease = Ease.Custom;
        tween.customEase = curve;
        return tween;
    }

    /// <summary>Seconds to wait before starting (inside a sequence: an offset from its place).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!tween.isStarted && !tween.isNested)
        {
            tween.delay = MathF.Max(0f, seconds);
        }

        return tween;
    }

    /// <summary>Plays the tween this many times; -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (!tween.isStarted && !tween.isNested)
        {
            tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
            tween.loopType = loopType;
        }

        return tween;
    }

    /// <summary>With realTime the tween runs on unscaled time (also while the game is paused by a time scale of 0).</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        if (!tween.isNested)
        {
            tween.isRealTime = realTime;
        }

        return tween;
    }

    /// <summary>The object that <see cref="Tween.Kill(object, bool)"/> finds the tween by; a destroyed engine object kills it quietly.</summary>
    public static T SetTarget<T>(this T tween, object target)
        where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Kills the tween quietly when this object is destroyed (for targets that are not engine objects, like materials).</summary>
    public static T SetLink<T>(this T tween, EngineObject owner)
        where T : Tween
    {
        tween.link = owner;
        return tween;
    }

    /// <summary>
    /// Lets the engine reuse the tween (and, for a sequence, its nested tweens marked so too) once it has
    /// been killed or has completed. Do not keep the tween itself past that: keep its <see cref="Tween.handle"/>.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true)
        where T : Tween
    {
        if (tween.isActive)
        {
            // Only kinds that are made from the pool go back to it; the others are left to the collector.
            tween.recyclable = recyclable && tween.isPooled;
        }

        return tween;
    }

    /// <summary>Called once, when the delay is over and the tween first plays.</summary>
    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Called after every step of the tween (each frame it plays).</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween completes (also when killed with complete).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween is killed, completed or not.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}

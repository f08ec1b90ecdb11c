namespace Crownhold.Engine.Tweening;

/// <summary>A tween of one value through a getter and a setter, from its value at the start to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenPlugin<T> plugin;
    private T fromValue = default!;
    private T toValue;
    private bool relative;
    private bool hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, TweenPlugin<T> plugin)
        : base(duration, Ease.OutQuad)
    {
        this.getter = getter;
        this.setter = setter;
        this.plugin = plugin;
        toValue = to;
    }

    /// <summary>The value at the start (known once started, or after From).</summary>
    public T startValue => fromValue;

    /// <summary>The value at the end (absolute once started).</summary>
    public T endValue => toValue;

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        if (!isStarted && !hasFrom)
        {
            relative = isRelative;
        }

        return this;
    }

    /// <summary>Plays from the given end value (relative: the current value plus it) back to the current
    /// value; the value jumps there at once.</summary>
    public Tweener<T> From()
    {
        if (isStarted || hasFrom)
        {
            return this;
        }

        T current = getter();
        fromValue = relative ? plugin.Add(current, toValue) : toValue;
        toValue = current;
        relative = false;
        hasFrom = true;
        setter(fromValue);
        return this;
    }

    /// <summary>Plays from this value to the end value; the value jumps there at once.</summary>
    public Tweener<T> From(T from)
    {
        if (isStarted || hasFrom)
        {
            return this;
        }

        fromValue = from;
        if (relative)
        {
            toValue = plugin.Add(getter(), toValue);
            relative = false;
        }

        hasFrom = true;
        setter(fromValue);
        return this;
    }

    private protected override void Startup()
    {
        if (hasFrom)
        {
            return;
        }

        fromValue = getter();
        if (relative)
        {
            toValue = plugin.Add(fromValue, toValue);
        }

        toValue = plugin.ResolveEnd(fromValue, toValue);
    }

    private protected override void Render(float loopTime, bool callbacks) =>
        setter(plugin.Lerp(fromValue, toValue, EasedProgress(loopTime)));
}

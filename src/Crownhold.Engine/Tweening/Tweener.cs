namespace Crownhold.Engine.Tweening;

/// <summary>
/// A tween of one value from its value at the start to an end value, read and written either through a
/// getter and a setter or through an accessor on a subject (which needs no closure per tween).
/// </summary>
public sealed class Tweener<T> : Tween
{
    private Func<T>? getter;
    private Action<T>? setter;
    private TweenAccessor<T>? accessor;
    private object? subject;
    private TweenPlugin<T> plugin = null!;
    private T fromValue = default!;
    private T toValue = default!;
    private bool relative;
    private bool hasFrom;

    internal Tweener()
        : base(0f, Ease.OutQuad)
    {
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

        T current = Get();
        fromValue = relative ? plugin.Add(current, toValue) : toValue;
        toValue = current;
        relative = false;
        hasFrom = true;
        Set(fromValue);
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
            toValue = plugin.Add(Get(), toValue);
            relative = false;
        }

        hasFrom = true;
        Set(fromValue);
        return this;
    }

    internal override bool isPooled => true;

    internal void Setup(Func<T> get, Action<T> set, T to, float duration, TweenPlugin<T> blend)
    {
        Begin(to, duration, blend);
        getter = get;
        setter = set;
    }

    internal void Setup(object on, TweenAccessor<T> access, T to, float duration, TweenPlugin<T> blend)
    {
        Begin(to, duration, blend);
        subject = on;
        accessor = access;
    }

    private void Begin(T to, float duration, TweenPlugin<T> blend)
    {
        Revive(duration, Ease.OutQuad);
        Clear();
        plugin = blend;
        toValue = to;
    }

    internal override void Release(TweenSystem owner)
    {
        base.Release(owner);
        Clear();
    }

    private void Clear()
    {
        getter = null;
        setter = null;
        accessor = null;
        subject = null;
        fromValue = default!;
        toValue = default!;
        relative = false;
        hasFrom = false;
    }

    private protected override void Startup()
    {
        if (hasFrom)
        {
            return;
        }

        fromValue = Get();
        if (relative)
        {
            toValue = plugin.Add(fromValue, toValue);
        }

        toValue = plugin.ResolveEnd(fromValue, toValue);
    }

    private protected override void Render(float loopTime, bool callbacks) =>
        Set(plugin.Lerp(fromValue, toValue, EasedProgress(loopTime)));

    private T Get() => accessor is not null ? accessor.Get(subject!) : getter!();

    private void Set(T value)
    {
        if (accessor is not null)
        {
            accessor.Set(subject!, value);
        }
        else
        {
            setter!(value);
        }
    }
}

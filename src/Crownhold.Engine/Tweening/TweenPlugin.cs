namespace Crownhold.Engine.Tweening;

/// <summary>How a value tween blends and adds values of one type. Add a subclass to tween a new type.</summary>
public abstract class TweenPlugin<T>
{
    /// <summary>The value at eased progress t (t may leave [0, 1] for overshooting curves).</summary>
    public abstract T Lerp(T from, T to, float t);

    /// <summary>The end of a relative tween: start moved by the given amount.</summary>
    public abstract T Add(T start, T by);

    /// <summary>A chance to adjust the end once the start is known (e.g. the shortest turn).</summary>
    public virtual T ResolveEnd(T start, T end) => end;
}

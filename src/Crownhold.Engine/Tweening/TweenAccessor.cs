namespace Crownhold.Engine.Tweening;

/// <summary>
/// Reads and writes one value of a subject for a tween. One shared instance serves every subject, so a
/// tween made with it captures nothing (see <see cref="Tween.To{T}(object, TweenAccessor{T}, T, float, TweenPlugin{T})"/>).
/// </summary>
public abstract class TweenAccessor<T>
{
    public abstract T Get(object subject);

    public abstract void Set(object subject, T value);
}

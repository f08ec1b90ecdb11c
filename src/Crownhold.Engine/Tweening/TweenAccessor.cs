namespace Crownhold.Engine.Tweening;

/// <summary>
/// Reads and writes one value of a subject for a tween. One shared instance serves every subject, so a
/// tween made with it captures nothing (see <see cref="Tween.To{T}(object, TweenAccessor{T}, T, float, TweenPlugin{T})"/>).
/// </summary>
public abstract class TweenAccessor<T>
{
    public abstract T Get(object subject);

    public abstract void Set(object subject, T value);

    /// <summary>An accessor through two functions of the subject; make it once (static lambdas) and share it.</summary>
    public static TweenAccessor<T> Of<TSubject>(Func<TSubject, T> get, Action<TSubject, T> set)
        where TSubject : class => new Through<TSubject>(get, set);

    private sealed class Through<TSubject>(Func<TSubject, T> get, Action<TSubject, T> set) : TweenAccessor<T>
        where TSubject : class
    {
        public override T Get(object subject) => get((TSubject)subject);

        public override void Set(object subject, T value) => set((TSubject)subject, value);
    }
}

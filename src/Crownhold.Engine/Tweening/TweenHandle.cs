namespace Crownhold.Engine.Tweening;

/// <summary>
/// A reference to one life of a tween. A recyclable tween is handed out again once it has ended; a
/// handle taken before that reports it as ended and leaves its next life alone.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int version;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        version = tween.version;
    }

    /// <summary>The tween of this life, or null once it has been recycled.</summary>
    public Tween? tweenOrNull => tween is not null && tween.version == version ? tween : null;

    /// <summary>True while this life of the tween plays.</summary>
    public bool isActive => tweenOrNull is { isActive: true };

    /// <summary>Kills this life of the tween (see <see cref="Tween.Kill(bool)"/>); does nothing once it has ended.</summary>
    public void Kill(bool complete = false)
    {
        if (tweenOrNull is { isActive: true } t)
        {
            t.Kill(complete);
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && version == other.version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(tween, version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}

using System.Numerics;

namespace Crownhold.Engine.Tweening;

/// <summary>
/// A punch: the value springs to start + punch, then swings back and forth around the start with a
/// shrinking reach, and ends exactly on the start. The number of swings is vibrato × duration (at least
/// two); elasticity (0 to 1) is how far each swing back passes the start.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly float elasticity;
    private readonly int swings;
    private Vector3 start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        swings = Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(duration, 0f)));
    }

    /// <summary>The value the punch starts from and returns to.</summary>
    public Vector3 startValue => start;

    private protected override void Startup() => start = getter();

    private protected override void Render(float loopTime, bool callbacks)
    {
        float p = Math.Clamp(EasedProgress(loopTime), 0f, 1f);
        if (p >= 1f)
        {
            setter(start);
            return;
        }

        float x = p * swings;
        int segment = (int)x;
        float f = Easing.Evaluate(Ease.InOutSine, x - segment);
        setter(start + Vector3.Lerp(Offset(segment - 1), Offset(segment), f));
    }

    /// <summary>Where swing i ends, relative to the start.</summary>
    private Vector3 Offset(int i)
    {
        if (i < 0 || i >= swings - 1)
        {
            return Vector3.Zero;
        }

        float reach = 1f - ((float)i / swings);
        return (i & 1) == 1 ? -punch * (elasticity * reach) : punch * reach;
    }
}

/*
 * Turns a tween's linear progress into eased progress with pure arithmetic: nothing is stored
 * between calls, so calls may come in any order. Evaluate picks the formula by curve; the bounce
 * and elastic curves go through private helpers, and the elastic ones share ElasticShift for their
 * phase. Progress is not clamped on entry, so most polynomial curves simply extrapolate outside 0
 * to 1. Results can also leave that range for valid progress, as the back and elastic curves do,
 * so callers must tolerate values below 0 or above 1.
 */
namespace Crownhold.Engine.Tweening;

/// <summary>The standard easing formulas: progress t in [0, 1] to eased progress.</summary>
public static class Easing
{
    /// <summary>The default overshoot of the back curves.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float halfPi = MathF.PI / 2f;
    private const float twoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress at t. <paramref name="overshootOrAmplitude"/> is the back curves' overshoot or the
    /// elastic curves' amplitude; <paramref name="period"/> is the elastic period in seconds of a tween of
    /// <paramref name="duration"/> seconds (0 picks 0.3 of the duration, 0.45 for in-out).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f, float duration = 1f)
    {
        switch (ease)
        {
            case Ease.Linear:
            // The caller's own function is not passed in here, so a custom curve comes back as
            // plain linear progress.
            case Ease.Custom:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine:
                return MathF.Sin(t * halfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // The two halves mirror each other around (0.5, 0.5): t = 0.25 gives 0.125 and t =
                // 0.75 gives 1 - 0.5² / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (Pow2((-2f * t) + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f + Pow3(t - 1f);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f + (Pow3((2f * t) - 2f) / 2f);
            case Ease.InQuart:
                return Pow2(t * t);
            case Ease.OutQuart:
                return 1f - Pow2(Pow2(t - 1f));
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow2(t * t) : 1f - (8f * Pow2(Pow2(t - 1f)));
            case Ease.InQuint:
                return t * Pow2(t * t);
            case Ease.OutQuint:
                return 1f + ((t - 1f) * Pow2(Pow2(t - 1f)));
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * t * Pow2(t * t) : 1f + (Pow3((2f * t) - 2f) * Pow2((2f * t) - 2f) / 2f);
            case Ease.InExpo:
                // The power never reaches 0: at t = 0 it is still 2^-10, about 0.001, so the start
                // is pinned to keep the tween from beginning with a small jump.
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t <= 0f ? 0f : 1f;
                }

                return t < 0.5f ? 0.5f * MathF.Pow(2f, (20f * t) - 10f) : 0.5f * (2f - MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InCirc:
                // Max keeps a t slightly past 1 from making the root's argument negative, which
                // would yield NaN.
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - (4f * t * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2((2f * t) - 2f))) + 1f) / 2f;
            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default;
                // the deepest dip is then about -0.1.
                return t * t * (((overshootOrAmplitude + 1f) * t) - overshootOrAmplitude);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return (u * u * (((overshootOrAmplitude + 1f) * u) + overshootOrAmplitude)) + 1f;
                }

            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, so the overshoot is enlarged to
                    // compensate: the default becomes about 2.59, which keeps the dip near -0.1 as
                    // in InBack.
                    float s = overshootOrAmplitude * 1.525f;
                    float u = 2f * t;
                    if (u < 1f)
                    {
                        return 0.5f * (u * u * (((s + 1f) * u) - s));
                    }

                    // Moves the second half to -1..0, where it starts at 0.5, exactly where the
                    // first half ends.
                    u -= 2f;
                    return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
                }

            case Ease.InElastic:
                return InElastic(t, overshootOrAmplitude, period, duration);
            case Ease.OutElastic:
                return OutElastic(t, overshootOrAmplitude, period, duration);
            case Ease.InOutElastic:
                return InOutElastic(t, overshootOrAmplitude, period, duration);
            case Ease.InBounce:
                // An in-bounce is the out-bounce run backwards and flipped.
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (OutBounce((2f * t) - 1f) * 0.5f) + 0.5f;
            default:
                return t;
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // Four parabolas that meet at 1. Since n = d², the first reaches 1 at t = 1 / d; each
        // later one is centred in its span and its added constant is its lowest point. For
        // example, 0.5² + 0.75 = 1 at the edges of the second. Change these numbers only together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>The phase shift of an elastic curve; an amplitude below 1 is raised to 1.</summary>
    private static float ElasticShift(ref float amplitude, float period)
    {
        // Asin accepts at most 1, so a smaller amplitude would give NaN. A quarter period is what
        // the formula below yields for amplitude 1. The raised amplitude goes back through ref, so
        // callers must use it only after this call.
        if (amplitude < 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }

        return period / twoPi * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float a, float p, float d)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        // A duration or period that is not positive gets a default, which also keeps the division
        // by p away from zero; a 2 second tween gets a period of 0.6.
        d = d > 0f ? d : 1f;
        p = p > 0f ? p : d * 0.3f;
        float s = ElasticShift(ref a, p);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin(((t * d) - s) * twoPi / p));
    }

    private static float OutElastic(float t, float a, float p, float d)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        d = d > 0f ? d : 1f;
        p = p > 0f ? p : d * 0.3f;
        float s = ElasticShift(ref a, p);
        // t * d is elapsed seconds, matching the period's unit. The shift makes the sine term -1
        // at t = 0, so the curve starts at 0 before it swings around 1.
        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin(((t * d) - s) * twoPi / p)) + 1f;
    }

    private static float InOutElastic(float t, float a, float p, float d)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        d = d > 0f ? d : 1f;
        p = p > 0f ? p : d * 0.45f;
        float s = ElasticShift(ref a, p);
        // Maps progress to -1..1; at the midpoint both branches give 0.5, so they join without a
        // step.
        t = (2f * t) - 1f;
        return t < 0f
            ? -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin(((t * d) - s) * twoPi / p))
            : (a * MathF.Pow(2f, -10f * t) * MathF.Sin(((t * d) - s) * twoPi / p) * 0.5f) + 1f;
    }
}

using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Tweening;

/// <summary>
/// A shake: the value jumps between random points around its start (vibrato × duration of them, at
/// least two) and ends exactly on the start. Each jump heads roughly opposite the last one, turned by
/// up to <c>randomness</c> degrees in any direction; the reach is the strength per axis, fading
/// linearly to nothing when fadeOut is set; snapping rounds the values to whole numbers.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 strength;
    private readonly float randomness;
    private readonly bool snapping;
    private readonly bool fadeOut;
    private readonly Rng rng;
    private readonly Vector3[] points;
    private Vector3 start;

    internal ShakeTween(
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato,
        float randomness,
        bool snapping,
        bool fadeOut,
        Rng rng)
        : base(duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.strength = strength;
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.snapping = snapping;
        this.fadeOut = fadeOut;
        this.rng = rng;
        points = new Vector3[Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(duration, 0f)))];
    }

    /// <summary>The value the shake starts from and returns to.</summary>
    public Vector3 startValue => start;

    private protected override void Startup()
    {
        start = getter();
        var direction = rng.OnUnitSphere;
        int n = points.Length;
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                direction = Turn(-direction);
            }

            float reach = fadeOut ? 1f - ((float)i / n) : 1f;
            points[i] = direction * strength * reach;
        }

        points[n - 1] = Vector3.Zero;
    }

    private protected override void Render(float loopTime, bool callbacks)
    {
        float p = Math.Clamp(EasedProgress(loopTime), 0f, 1f);
        if (p >= 1f)
        {
            setter(start);
            return;
        }

        float x = p * points.Length;
        int segment = (int)x;
        var from = segment == 0 ? Vector3.Zero : points[segment - 1];
        var value = start + Vector3.Lerp(from, points[segment], x - segment);
        if (snapping)
        {
            value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        }

        setter(value);
    }

    /// <summary>The direction turned by a random angle of up to randomness degrees about a random perpendicular axis.</summary>
    private Vector3 Turn(Vector3 direction)
    {
        var axis = Vector3.Cross(direction, rng.OnUnitSphere);
        if (axis.LengthSquared() < 1e-6f)
        {
            axis = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        float angle = rng.Range(-randomness, randomness) * (MathF.PI / 180f);
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}

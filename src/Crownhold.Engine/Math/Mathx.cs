using System.Numerics;

namespace Crownhold.Engine.Mathematics;

/// <summary>Scalar and vector helpers that the game's rules use.</summary>
public static class Mathx
{
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>Moves by at most maxDistance towards target, landing on it when closer.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float sq = delta.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
        {
            return target;
        }

        return current + (delta / MathF.Sqrt(sq) * maxDistance);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        float sq = delta.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
        {
            return target;
        }

        return current + (delta / MathF.Sqrt(sq) * maxDistance);
    }

    /// <summary>The shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = (target - current) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta <= -180f)
        {
            delta += 360f;
        }

        return delta;
    }

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Critically damped smoothing of a position towards goal over smoothTime (no speed limit):
    /// ω = 2/T, x = ω·dt, k = 1/(1 + x + 0.48x² + 0.235x³); c = position − goal; t = (v + ω·c)·dt;
    /// v = (v − ω·t)·k; result goal + (c + t)·k, or goal with v = 0 when it would pass the goal.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 position, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var c = position - goal;
        var t = (velocity + (omega * c)) * deltaTime;
        velocity = (velocity - (omega * t)) * k;
        var result = goal + ((c + t) * k);
        if (Vector3.Dot(goal - position, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }

        return result;
    }

    /// <summary>The same smoothing for a single value.</summary>
    public static float SmoothDamp(float position, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float c = position - goal;
        float t = (velocity + (omega * c)) * deltaTime;
        velocity = (velocity - (omega * t)) * k;
        float result = goal + ((c + t) * k);
        if ((goal - position) * (result - goal) > 0f)
        {
            result = goal;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>The ground-plane part of a vector (y dropped) as a 2D vector (x, z).</summary>
    public static Vector2 Xz(this Vector3 v) => new(v.X, v.Z);

    /// <summary>A 2D ground-plane vector (x, z) back in 3D at height y.</summary>
    public static Vector3 ToXz(this Vector2 v, float y = 0f) => new(v.X, y, v.Y);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
}

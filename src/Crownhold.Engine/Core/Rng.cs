using System.Numerics;

namespace Crownhold.Engine.Core;

/// <summary>
/// Seeded random numbers (xoshiro128**). Float ranges include both ends; integer ranges exclude the
/// upper end. <see cref="Shared"/> is the runtime's stream, seeded once per run.
/// </summary>
public sealed class Rng
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public Rng(int seed)
    {
        Reseed(seed);
    }

    /// <summary>The current runtime's shared stream (a fixed-seed fallback outside a runtime).</summary>
    public static Rng Shared => EngineRuntime.Current?.rng ?? Fallback;

    private static Rng Fallback { get; } = new(12345);

    public void Reseed(int seed)
    {
        // SplitMix32 expands the seed into a non-zero state.
        uint x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b) => a + ((b - a) * Value);

    /// <summary>An integer in [a, b), the upper end excluded; a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A point inside the unit circle (uniform).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    /// <summary>A point inside the unit sphere (uniform).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var dir = OnUnitSphere;
            return dir * MathF.Cbrt(Value);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly random rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            float u1 = Value;
            float u2 = Range(0f, MathF.PI * 2f);
            float u3 = Range(0f, MathF.PI * 2f);
            float a = MathF.Sqrt(1f - u1);
            float b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}

namespace Crownhold.Engine.Mathematics;

/// <summary>Smooth 2D gradient noise (improved Perlin noise) with values in [0, 1].</summary>
public static class Perlin
{
    private static readonly byte[] permutation = BuildPermutation();

    /// <summary>Noise at (x, y): about 0.5 on average, continuous, clamped to [0, 1].</summary>
    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x) & 255;
        int yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x);
        float yf = y - MathF.Floor(y);
        float u = Fade(xf);
        float v = Fade(yf);
        var p = permutation;
        int aa = p[p[xi] + yi];
        int ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi];
        int bb = p[p[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        float n = Lerp(x1, x2, v);

        // 2D gradients of length √2 on axis-diagonal directions keep |n| below about 1.
        return Mathx.Clamp01((n + 1f) * 0.5f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + (t * (b - a));

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 (seeded), doubled to avoid wrapping indexes.
        var basePerm = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            basePerm[i] = (byte)i;
        }

        uint state = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }

        var table = new byte[512];
        for (int i = 0; i < 512; i++)
        {
            table[i] = basePerm[i & 255];
        }

        return table;
    }
}

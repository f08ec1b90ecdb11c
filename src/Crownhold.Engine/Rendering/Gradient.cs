using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Colour over a range [0, 1], blended linearly between keys; colour and alpha have keys of their own.
/// Before the first key and after the last the end key holds. No keys means opaque white.
/// </summary>
[ContentType]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [];
    public GradientAlphaKey[] alphaKeys = [];

    public Gradient()
    {
    }

    /// <summary>One colour (with its alpha) at both ends.</summary>
    public Gradient(Color start, Color end)
    {
        SetKeys([new(start, 0f), new(end, 1f)], [new(start.a, 0f), new(end.a, 1f)]);
    }

    public static Gradient Solid(Color color) => new(color, color);

    /// <summary>Replaces the keys (each array is sorted by time).</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = [.. colors];
        alphaKeys = [.. alphas];
        Array.Sort(colorKeys, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float time)
    {
        time = Mathx.Clamp01(time);
        var rgb = EvaluateColor(time);
        rgb.a = EvaluateAlpha(time);
        return rgb;
    }

    private Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys.Length == 0)
        {
            return Color.white;
        }

        if (t <= keys[0].time)
        {
            return keys[0].color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                float span = keys[i].time - keys[i - 1].time;
                float f = span <= 0f ? 1f : (t - keys[i - 1].time) / span;
                return Color.LerpUnclamped(keys[i - 1].color, keys[i].color, f);
            }
        }

        return keys[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys.Length == 0)
        {
            return 1f;
        }

        if (t <= keys[0].time)
        {
            return keys[0].alpha;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                float span = keys[i].time - keys[i - 1].time;
                float f = span <= 0f ? 1f : (t - keys[i - 1].time) / span;
                return keys[i - 1].alpha + ((keys[i].alpha - keys[i - 1].alpha) * f);
            }
        }

        return keys[^1].alpha;
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Curves;

/// <summary>A smooth value curve of cubic Hermite segments between keys, held constant past its ends.</summary>
[ContentType]
public sealed class AnimationCurve
{
    public List<Keyframe> keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keyframes)
    {
        keys.AddRange(keyframes);
        keys.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    public int length => keys.Count;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(float time, float value)
    {
        var key = new Keyframe(time, value);
        int index = 0;
        while (index < keys.Count && keys[index].time <= time)
        {
            index++;
        }

        keys.Insert(index, key);
        return index;
    }

    /// <summary>
    /// Sets the key's tangents from its neighbours. Weight 1 takes the slope through the two neighbours
    /// (a smooth curve); weight 0 flattens the key. End keys take the slope towards their one neighbour.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        if (index < 0 || index >= keys.Count || keys.Count < 2)
        {
            return;
        }

        var key = keys[index];
        float slope;
        if (index == 0)
        {
            slope = Slope(keys[0], keys[1]);
        }
        else if (index == keys.Count - 1)
        {
            slope = Slope(keys[index - 1], keys[index]);
        }
        else
        {
            slope = Slope(keys[index - 1], keys[index + 1]);
        }

        slope *= weight;
        key.inTangent = slope;
        key.outTangent = slope;
        keys[index] = key;
    }

    public void SmoothAllTangents(float weight = 1f)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            SmoothTangents(i, weight);
        }
    }

    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0)
        {
            return 0f;
        }

        if (n == 1 || time <= keys[0].time)
        {
            return keys[0].value;
        }

        if (time >= keys[n - 1].time)
        {
            return keys[n - 1].value;
        }

        // Binary search for the segment holding time.
        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = keys[lo];
        var b = keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }

        float t = (time - a.time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = (2f * t3) - (3f * t2) + 1f;
        float h10 = t3 - (2f * t2) + t;
        float h01 = (-2f * t3) + (3f * t2);
        float h11 = t3 - t2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }

    private static float Slope(Keyframe a, Keyframe b) => b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);
}

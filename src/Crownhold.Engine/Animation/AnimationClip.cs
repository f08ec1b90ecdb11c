using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Animation;

/// <summary>A key of a bone track: a time and a vector (position, Euler degrees or scale).</summary>
[ContentType]
public struct Vector3Key
{
    public float time;
    public Vector3 value;

    public Vector3Key(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>The keyed local pose of one bone, addressed by its path below the animated object.</summary>
[ContentType]
public sealed class BoneTrack
{
    /// <summary>Path of names from the animated object ("model_pivot/mixamorig:Hips").</summary>
    public string path = string.Empty;

    public List<Vector3Key> positionKeys = [];

    /// <summary>Local rotations as Euler angles in degrees (z, then x, then y).</summary>
    public List<Vector3Key> rotationKeys = [];

    public List<Vector3Key> scaleKeys = [];

    private Quaternion[]? rotations;

    internal bool HasPosition => positionKeys.Count > 0;

    internal bool HasRotation => rotationKeys.Count > 0;

    internal bool HasScale => scaleKeys.Count > 0;

    internal Vector3 SamplePosition(float t) => SampleVector(positionKeys, t);

    internal Vector3 SampleScale(float t) => SampleVector(scaleKeys, t);

    internal Quaternion SampleRotation(float t)
    {
        var keys = rotationKeys;
        var rotations = this.rotations;
        if (rotations is null || rotations.Length != keys.Count)
        {
            // Filled before it is shared: clips are shared assets, and hosts on other threads (tests)
            // must never see a half-built table of zero rotations.
            rotations = new Quaternion[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                rotations[i] = Rotations.Euler(keys[i].value);
            }

            this.rotations = rotations;
        }

        int n = keys.Count;
        if (n == 1 || t <= keys[0].time)
        {
            return rotations[0];
        }

        if (t >= keys[n - 1].time)
        {
            return rotations[n - 1];
        }

        int i0 = FindSegment(keys, t);
        float span = keys[i0 + 1].time - keys[i0].time;
        float u = span <= 0f ? 0f : (t - keys[i0].time) / span;
        return Quaternion.Slerp(rotations[i0], rotations[i0 + 1], u);
    }

    private static Vector3 SampleVector(List<Vector3Key> keys, float t)
    {
        int n = keys.Count;
        if (n == 1 || t <= keys[0].time)
        {
            return keys[0].value;
        }

        if (t >= keys[n - 1].time)
        {
            return keys[n - 1].value;
        }

        int i0 = FindSegment(keys, t);
        float span = keys[i0 + 1].time - keys[i0].time;
        float u = span <= 0f ? 0f : (t - keys[i0].time) / span;
        return Vector3.Lerp(keys[i0].value, keys[i0 + 1].value, u);
    }

    private static int FindSegment(List<Vector3Key> keys, float t)
    {
        int lo = 0;
        int hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}

/// <summary>A named call made on the animated object when a clip passes its time (a footstep, say).</summary>
[ContentType]
public sealed class AnimationEvent
{
    public float time;

    /// <summary>The name of a public method without parameters (or with one string) on the object's components.</summary>
    public string functionName = string.Empty;

    public string stringParameter = string.Empty;
}

/// <summary>Keyframed local poses of bones, with a length, looping and events.</summary>
[ContentType]
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; when 0 the last key's time is used.</summary>
    public float length;

    public bool loop = true;

    public List<BoneTrack> tracks = [];

    public List<AnimationEvent> events = [];

    /// <summary>The clip's length in seconds (at least a tiny positive number).</summary>
    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            float last = 0f;
            foreach (var track in tracks)
            {
                last = MathF.Max(last, LastTime(track.positionKeys));
                last = MathF.Max(last, LastTime(track.rotationKeys));
                last = MathF.Max(last, LastTime(track.scaleKeys));
            }

            return MathF.Max(last, 1e-4f);
        }
    }

    /// <summary>The clip time for a play time: wrapped when looping, held at the end otherwise.</summary>
    public float WrapTime(float time)
    {
        float len = Length;
        if (loop)
        {
            float t = time % len;
            return t < 0f ? t + len : t;
        }

        return Math.Clamp(time, 0f, len);
    }

    private static float LastTime(List<Vector3Key> keys) => keys.Count == 0 ? 0f : keys[^1].time;
}

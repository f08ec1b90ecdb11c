using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Animation;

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

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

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

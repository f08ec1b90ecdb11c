using System.Numerics;

namespace Crownhold.Engine.Audio;

/// <summary>Distance attenuation and stereo pan of 3D sources.</summary>
public static class AudioSpatial
{
    /// <summary>1 within the minimum distance, 0 at and beyond the maximum, the roll-off in between.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(minDistance, 0f);
        if (distance <= min)
        {
            return 1f;
        }

        if (distance >= maxDistance || maxDistance <= min)
        {
            return 0f;
        }

        float t = (distance - min) / (maxDistance - min);
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                return 1f - t;
            case AudioRolloffMode.Custom:
                return (1f - t) * (1f - t);
            default:
                // Inverse distance from the minimum distance, shifted and scaled so that it reaches
                // zero at the maximum distance instead of fading forever.
                float near = MathF.Max(min, 1e-3f);
                float atMax = near / maxDistance;
                return MathF.Max(0f, ((near / distance) - atMax) / (1f - atMax));
        }
    }

    /// <summary>-1 (left) to 1 (right) from the listener's right axis; a spread of 180° or more
    /// sends the sound to both sides alike.</summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition, float spreadDegrees)
    {
        var toSource = sourcePosition - listenerPosition;
        float length = toSource.Length();
        if (length < 1e-4f)
        {
            return 0f;
        }

        float side = Vector3.Dot(toSource / length, Vector3.Normalize(listenerRight));
        float narrow = MathF.Max(0f, MathF.Cos(Math.Clamp(spreadDegrees, 0f, 360f) * MathF.PI / 360f));
        return Math.Clamp(side * narrow, -1f, 1f);
    }
}

using System.Numerics;
using Crownhold.Game.Audio;

namespace Crownhold.Game.Buildings;

/// <summary>Plays through the scene's sound manager; a missing sound or manager plays nothing.</summary>
internal static class Sounds
{
    public static Engine.Audio.AudioSource? Play(SoundData? sound, Vector3 position)
    {
        if (sound is null || SoundManager.Instance is not { } manager)
        {
            return null;
        }

        return manager.PlaySound(sound, position).source?.audioSource;
    }
}

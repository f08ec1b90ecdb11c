using Crownhold.Engine.Core;

namespace Crownhold.Game.Audio;

/// <summary>Footsteps of an animated body: its walk and run clips call <see cref="PlayStepSound"/> at each step.</summary>
[ContentType]
public sealed class WalkSounds : Component
{
    public SoundData? sound;

    private bool warned;

    public void PlayStepSound()
    {
        if (sound is null)
        {
            if (warned)
            {
                return;
            }

            warned = true;
            Log.Error($"WalkSounds on '{sceneObject.name}' has no sound.");
            return;
        }

        SoundManager.Instance?.PlaySound(sound, transform.position);
    }
}

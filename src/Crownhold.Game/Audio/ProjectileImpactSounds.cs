/*
 * Listens to the arrow on the same object and plays up to two sounds per hit through the
 * SoundManager. Start subscribes, OnHit chooses the sounds from the kind of victim, and OnDestroy
 * unsubscribes.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Audio;

/// <summary>An arrow's hit sounds: always the default one; flesh on units, wood on buildings; nothing extra for a blast.</summary>
[ContentType]
public sealed class ProjectileImpactSounds : Component
{
    public SoundData? fleshSounds;
    public SoundData? woodSounds;
    public SoundData? defaultSounds;

    private Arrow? arrow;

    protected override void Start()
    {
        arrow = GetComponent<Arrow>();
        if (arrow is null)
        {
            Log.Error($"ProjectileImpactSounds on '{sceneObject.name}' has no arrow to listen to.");
            return;
        }

        arrow.OnHit += OnHit;
    }

    protected override void OnDestroy()
    {
        // The arrow is null if Start found none or has not run, and then there is nothing to
        // unsubscribe.
        if (arrow is not null)
        {
            arrow.OnHit -= OnHit;
        }
    }

    private void OnHit(IDamagable? victim)
    {
        if (SoundManager.Instance is not { } sounds)
        {
            return;
        }

        var position = transform.position;
        if (defaultSounds is not null)
        {
            sounds.PlaySound(defaultSounds, position);
        }

        // A hit without a victim ends here, after the default sound alone.
        if (victim is null)
        {
            return;
        }

        // Any victim that is not a UnitHealth gets the wood sound, so a new kind of IDamagable
        // would sound like a building.
        var sound = victim is UnitHealth ? fleshSounds : woodSounds;
        if (sound is not null)
        {
            sounds.PlaySound(sound, position);
        }
    }
}

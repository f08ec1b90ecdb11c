/*
 * Plays a weapon's sounds from its events: Start finds the Weapon on the same object and
 * subscribes both handlers, each handler passes its own sound to Play, and OnDestroy unsubscribes
 * them. A sound left unset stays silent, which suits weapons that only wind up.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Audio;

/// <summary>A weapon's wind-up and blow sounds. Melee and area weapons only wind up: their hits sound on their own.</summary>
[ContentType]
public sealed class WeaponSounds : Component
{
    public SoundData? onStartAttack;
    public SoundData? onAttack;

    private Weapon? weapon;

    public void WeaponSounds_OnAttack() => Play(onAttack);

    public void WeaponSounds_OnStartAttack() => Play(onStartAttack);

    protected override void Start()
    {
        weapon = GetComponent<Weapon>();
        if (weapon is null)
        {
            Log.Error($"WeaponSounds on '{sceneObject.name}' has no weapon to listen to.");
            return;
        }

        weapon.OnAttack += WeaponSounds_OnAttack;
        weapon.OnStartAttack += WeaponSounds_OnStartAttack;
    }

    protected override void OnDestroy()
    {
        // The field is null when Start found no weapon or has not run, and then there is nothing
        // to detach.
        if (weapon is not null)
        {
            weapon.OnAttack -= WeaponSounds_OnAttack;
            weapon.OnStartAttack -= WeaponSounds_OnStartAttack;
        }
    }

    private void Play(SoundData? sound)
    {
        if (sound is not null)
        {
            SoundManager.Instance?.PlaySound(sound, transform.position);
        }
    }
}

using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Audio;

/// <summary>
/// The draw and release of a bow: a release cuts the draw short; an interrupted draw plays on. It sits
/// on the bow and listens to the attack of whoever holds it (the king or a unit), so a king who
/// changes to a sword no longer sounds like a bow.
/// </summary>
[ContentType]
public sealed class BowSounds : Component
{
    /// <summary>The draw.</summary>
    public SoundData? loading;
    public SoundData? release;

    private IUnitAttack? attack;
    private SoundObject.SourcePlayInfo loadingPlayInfo;

    protected override void Start()
    {
        attack = GetComponentInParent<IUnitAttack>();
        if (attack is null)
        {
            Log.Error($"BowSounds on '{sceneObject.name}' has no attack to listen to.");
            return;
        }

        attack.OnStartAttack += OnStartAttack;
        attack.OnAttack += OnAttack;
    }

    protected override void OnDestroy()
    {
        if (attack is not null)
        {
            attack.OnStartAttack -= OnStartAttack;
            attack.OnAttack -= OnAttack;
        }
    }

    private void OnStartAttack()
    {
        if (loading is not null && SoundManager.Instance is { } sounds)
        {
            loadingPlayInfo = sounds.PlaySound(loading, transform.position);
        }
    }

    private void OnAttack()
    {
        if (SoundManager.Instance is not { } sounds)
        {
            return;
        }

        sounds.StopSound(loadingPlayInfo);
        if (release is not null)
        {
            sounds.PlaySound(release, transform.position);
        }
    }
}

using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>The bow's charged shot: one special arrow, with a glow on the bow while it is ready.</summary>
[ContentType]
public sealed class BowAbility : WeaponAbility
{
    public Template? arrowPrefab;

    /// <summary>The glow shown while charged.</summary>
    public ParticleEffect? chargedVfx;

    public BowAbility()
    {
        energyRequired = 5f;
    }

    /// <summary>Switches the emission of every particle effect of the glow on or off.</summary>
    public void EnableParticles(bool enable)
    {
        if (chargedVfx is null)
        {
            return;
        }

        foreach (var effect in chargedVfx.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            effect.emissionEnabled = enable;
        }
    }

    public override void OnCharged() => EnableParticles(true);

    public override void CastAbility(CastInfo info)
    {
        charged = false;
        EnableParticles(false);
        if (info.target is not { } target)
        {
            return;
        }

        var pivot = info.weaponPivot ?? transform;
        var from = info.owner?.transform.position ?? pivot.position;
        var flat = (target.WorldPivot - from) with { Y = 0f };
        var dir = flat.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
        var rotation = dir == Vector3.Zero ? Quaternion.Identity : Rotations.LookRotation(dir);
        if (arrowPrefab is not null)
        {
            Arrow.Launch(arrowPrefab, pivot.position, rotation, GetComponentInParent<Unit>()?.sceneObject, target, float.PositiveInfinity);
        }

        energy = 0f;
    }
}

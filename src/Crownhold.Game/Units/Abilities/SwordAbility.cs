/*
 * Deals one blow to the damageable things within a radius of the wielder. IsCanCastAbility runs
 * the overlap query and also asks for full energy; CastAbility repeats the query, because bodies
 * may have moved since, and damages what it finds. Both share the enemies buffer and its count.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>The sword's charged strike: every enemy around the wielder at once, only when one is in reach.</summary>
[ContentType]
public sealed class SwordAbility : WeaponAbility
{
    public ParticleEffect? swordEffect;
    public float radius = 2f;
    public LayerMask mask;
    public float damage = 5f;
    public float impactForce = 30f;

    private Collider[] enemies = new Collider[10];
    private int enemyCount;

    public SwordAbility()
    {
        energyRequired = 5f;
    }

    public override bool IsCanCastAbility()
    {
        enemyCount = Blast.Overlap(ref enemies, transform.position, radius, mask);
        return enemyCount > 0 && energyRequired <= energy;
    }

    public override void CastAbility(CastInfo info)
    {
        charged = false;
        var center = transform.position;
        enemyCount = Blast.Overlap(ref enemies, center, radius, mask);
        // An empty query spends no energy, so the strike can be tried again without refilling.
        if (enemyCount == 0)
        {
            return;
        }

        for (int i = 0; i < enemyCount; i++)
        {
            var collider = enemies[i];
            if (collider is null || collider.GetComponent<IDamagable>() is not { } victim)
            {
                continue;
            }

            // Points from the victim to the wielder, flattened so height adds no push; the force
            // negates it and drives the victim outwards. A victim on the same spot gets a zero
            // direction and no force.
            var flat = (center - collider.transform.position) with { Y = 0f };
            var dir = flat.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
            var blow = new DamageInfo
            {
                damage = damage,
                force = -dir * impactForce,
                impact = true,
                point = center + dir + new Vector3(0f, 0.5f, 0f),
                deathEffect = DeathEffect.None,
            };
            victim.TakeDamage(blow, dir, true);
        }

        swordEffect?.Play();
        energy = 0f;
    }
}

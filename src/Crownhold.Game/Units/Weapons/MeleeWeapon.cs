/*
 * Delivers a single-target blow: Attack tests the distance to the target it is given, passes a
 * DamageInfo to the target's damage receiver, then adds sound, effect and camera shake. A null,
 * dead or distant target takes no damage, but the shake does not depend on a hit.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Audio;
using Crownhold.Game.Player;

namespace Crownhold.Game.Units;

/// <summary>Hits the target captured at the start of the swing if it is still within reach at the blow.</summary>
[ContentType]
public sealed class MeleeWeapon : Weapon
{
    public float damage;
    public float impactForce;

    /// <summary>Reach beyond the target's capsule radius.</summary>
    public float attackDistance;

    /// <summary>Camera shake strength of a blow; 0 = none.</summary>
    public float shake;

    /// <summary>How far from the blow the shake is still felt.</summary>
    public float shakeDistance;
    public SoundData? hitSound;
    public Template? hitVfx;

    public override void Attack(ITargetable? target)
    {
        var position = transform.position;
        if (target is not null && target.IsAlive && InReach(target, position))
        {
            var to = target.WorldPivot - position;
            // Normalizing a zero vector would give NaN, so a weapon exactly on the pivot deals its
            // damage with no push.
            var dir = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
            float d = Vector3.Distance(position, target.Transform.position);
            if (target.Transform.sceneObject.GetComponent<IDamagable>() is { } victim)
            {
                var blow = new DamageInfo
                {
                    damage = damage,
                    force = dir * impactForce,
                    point = position + (dir * d) + new Vector3(0f, 0.5f, 0f),
                    deathEffect = DeathEffect.None,
                };
                victim.TakeDamage(blow, dir, false);
            }

            if (hitSound is not null)
            {
                SoundManager.Instance?.PlaySound(hitSound, position);
            }
        }

        // Only the target's existence is asked for here, so a swing that fell short also shows the
        // effect.
        if (hitVfx is not null && target is not null && World.Exists(target.Transform.sceneObject))
        {
            SpawnPool.Spawn(hitVfx, target.Transform.position, Quaternion.Identity);
        }

        if (shake > 0f)
        {
            CameraController.Instance?.Shake(0.3f, shake, 250, position, shakeDistance);
        }
    }

    private bool InReach(ITargetable target, Vector3 position)
    {
        // With attackDistance 1.5 and a capsule radius of 0.5, a target is hit up to 2 units away;
        // without a capsule, up to 1.5.
        var capsule = target.Transform.sceneObject.GetComponent<CapsuleCollider>();
        float reach = attackDistance + (capsule?.radius ?? 0f);
        return Vector3.Distance(position, target.Transform.position) <= reach;
    }
}

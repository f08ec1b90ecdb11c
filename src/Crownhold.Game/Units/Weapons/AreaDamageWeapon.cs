using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Player;

namespace Crownhold.Game.Units;

/// <summary>Damages everything damageable in a sphere in front of the weapon.</summary>
[ContentType]
public sealed class AreaDamageWeapon : Weapon
{
    public float shake;
    public float shakeDistance;

    /// <summary>Blast radius.</summary>
    public float area;
    public float damage;
    public float force;

    /// <summary>Centre of the blast in the weapon's own frame.</summary>
    public Vector3 offset;
    public Template? areaVfx;

    /// <summary>What the blast hits.</summary>
    public LayerMask mask;

    private Collider[] hits = new Collider[16];

    public float Area => area;

    public Vector3 AttackPoint => transform.position + Vector3.Transform(offset, transform.rotation) + new Vector3(0f, 0.2f, 0f);

    public override void Attack(ITargetable? target)
    {
        var point = AttackPoint;
        if (areaVfx is not null)
        {
            SpawnPool.Spawn(areaVfx, point, Quaternion.Identity);
        }

        if (shake > 0f)
        {
            CameraController.Instance?.Shake(0.3f, shake, 250, transform.position, shakeDistance);
        }

        Blast.Damage(ref hits, point, area, mask, transform.position, damage, force);
    }
}

/// <summary>The area blast shared by the area weapon and the one-shot blast.</summary>
internal static class Blast
{
    /// <summary>
    /// Every collider with a damage receiver in the sphere takes the blow, pushed away from
    /// <paramref name="from"/>; a victim with two colliders is hit twice.
    /// </summary>
    public static int Damage(ref Collider[] buffer, Vector3 center, float radius, LayerMask mask, Vector3 from, float damage, float force)
    {
        int count = Overlap(ref buffer, center, radius, mask);
        for (int i = 0; i < count; i++)
        {
            var collider = buffer[i];
            if (collider is null || collider.GetComponent<IDamagable>() is not { } victim)
            {
                continue;
            }

            var p = Normalized(collider.transform.position - from) * force;
            var blow = new DamageInfo { damage = damage, force = p, point = from, deathEffect = DeathEffect.None };
            victim.TakeDamage(blow, Normalized(p), true);
        }

        return count;
    }

    /// <summary>A sphere overlap that grows its buffer until every collider fits.</summary>
    public static int Overlap(ref Collider[] buffer, Vector3 center, float radius, LayerMask mask)
    {
        int count = Physics.OverlapSphere(center, radius, buffer, mask);
        while (count == buffer.Length)
        {
            buffer = new Collider[buffer.Length * 2];
            count = Physics.OverlapSphere(center, radius, buffer, mask);
        }

        return count;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }
}

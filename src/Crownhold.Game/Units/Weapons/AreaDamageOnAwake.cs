using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Game.Units;

/// <summary>A one-shot blast: damages everything damageable around it when it is spawned.</summary>
[ContentType]
public sealed class AreaDamageOnAwake : Component
{
    /// <summary>Radius of the blast.</summary>
    public float area;
    public LayerMask mask;
    public float force;
    public float damage;

    protected override void Awake()
    {
        var buffer = new Collider[16];
        var center = transform.position;
        Blast.Damage(ref buffer, center, area, mask, center, damage, force);
    }
}

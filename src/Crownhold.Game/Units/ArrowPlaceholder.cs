using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>
/// A stand-in arrow until the real projectile arrives: it flies straight at its target's aim point
/// and hurts whatever it was aimed at on arrival.
/// </summary>
[ContentType]
public sealed class Arrow : Component
{
    public float damage = 5f;

    /// <summary>Units per second.</summary>
    public float speed = 25f;

    private SceneObject? owner;
    private ITargetable? target;
    private Vector3 targetOffset;

    public ITargetable? Target => target;

    public SceneObject? Owner => owner;

    public void SetDamage(float value) => damage = value;

    /// <summary>Fixes the shooter, the target and the aim point; <paramref name="maxRange"/> is not used.</summary>
    public void SolveAngle(SceneObject owner, Vector3 origin, ITargetable target, float maxRange)
    {
        this.owner = owner;
        this.target = target;
        targetOffset = target.GetLocalAimPosition();
        transform.position = origin;
    }

    protected override void Update()
    {
        if (target is null || !World.Exists(target.Transform.sceneObject))
        {
            World.Destroy(sceneObject);
            return;
        }

        var aim = target.LocalToWorldAimPosition(targetOffset);
        var position = transform.position;
        float step = speed * Time.deltaTime;
        var toAim = aim - position;
        float distance = toAim.Length();
        if (distance > step)
        {
            transform.position = position + (toAim / distance * step);
            return;
        }

        if (target is IDamagable victim && target.IsAlive)
        {
            var hit = new DamageInfo { owner = owner, damage = damage, point = aim };
            victim.TakeDamage(hit, distance > 0f ? toAim / distance : Vector3.UnitZ, true);
        }

        World.Destroy(sceneObject);
    }
}

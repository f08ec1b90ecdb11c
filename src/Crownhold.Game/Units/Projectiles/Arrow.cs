using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Units;

/// <summary>
/// The game's projectile. Launched with <see cref="SolveAngle"/>, it walks its flight path every
/// frame and either tests the stretch it just flew for a hit, or, when it carries a blast, waits for
/// its arrival and explodes. A hit arrow flies on (piercing) or sinks into the body part behind the
/// hit, follows it and wiggles; an arrow that never hits anything is removed at t = 10.
/// </summary>
[ContentType]
public sealed class Arrow : Component
{
    public enum PathType
    {
        Projectile = 0,
        Straight = 1,
    }

    /// <summary>An arrow still flying at this path parameter has missed and is removed.</summary>
    public const float MaxT = 10f;

    public const int HitBufferSize = 6;

    /// <summary>Pace: the path parameter grows by this over the path's flight time per second.</summary>
    public float speed = 3f;
    public float gravity = -9.8f;
    public float hitRadius = 0.01f;
    public bool log;
    public float damage = 5f;

    /// <summary>How deep the arrow sinks into the body part it sticks in.</summary>
    public float sinkDistance = 0.5f;

    /// <summary>What a flying arrow can hit.</summary>
    public LayerMask collisionMask;

    /// <summary>What an exploding arrow damages.</summary>
    public LayerMask areaDamageMask;

    /// <summary>The body parts an arrow can stick in.</summary>
    public LayerMask ragdollMask;
    public bool isGetColorImpact;

    /// <summary>Launch angle of the arc, in degrees above the line of sight.</summary>
    public float pathAngle = 30f;

    /// <summary>Bends the path every frame towards the moving target.</summary>
    public bool followTarget;
    public Template? hitVfx;
    public Template? hitBuildingVfx;
    public bool impact;
    public float impactForce;

    /// <summary>Flies on after a hit; each victim is hit once.</summary>
    public bool pierce;
    public PathType pathType;

    /// <summary>Above 0 the arrow explodes on arrival with this radius instead of hitting.</summary>
    public float damageArea;

    /// <summary>Aims at the target's pivot rather than a random point of its body (not at flying targets).</summary>
    public bool aimingForPivot;
    public DeathEffect deathEffect;

    /// <summary>Slow added to a hit unit, held 5 s; 0 = none.</summary>
    public float applySlowAmount;

    /// <summary>Switches the arrow's particle effect off when it sticks.</summary>
    public bool disableParticles;

    private float? shotDamage;

    // Hot path: one set of buffers for every arrow's hit tests, used only inside one test at a time.
    // Per thread, because engines on other threads (parallel test hosts) fly arrows of their own.
    [ThreadStatic]
    private static RaycastHit[]? raycastBufferOfThread;
    [ThreadStatic]
    private static RaycastHit[]? ragdollBufferOfThread;
    [ThreadStatic]
    private static Collider[]? blastBufferOfThread;

    private const int flyingLayer = 11;
    private const float slowSeconds = 5f;

    private Vector3 origin;
    private ITargetable? target;
    private Vector3 targetOffset;
    private SceneObject? owner;
    private Path? path;
    private float t;
    private SceneObject? attackZone;
    private readonly List<IDamagable> pierceHittedObjects = [];
    private Vector3 lastPosition;
    private IHiddable? hiddable;
    private Transform? attachedTransform;
    private Vector3 attachedPosition;
    private Quaternion attachedRotation = Quaternion.Identity;
    private Quaternion wiggleRotation = Quaternion.Identity;
    private bool attached;

    /// <summary>A direct hit, with its victim; an explosion, with none.</summary>
    public event Action<IDamagable?>? OnHit;

    /// <summary>Spawn damage numbers for the blows of this arrow.</summary>
    public bool ShowDamageLabel { get; set; }

    public Path? FlightPath => path;

    public float T => t;

    public SceneObject? Owner => owner;

    public ITargetable? Target => target;

    public SceneObject? AttackZone => attackZone;

    public bool IsAttached => attached;

    public Transform? AttachedTransform => attachedTransform;

    public Quaternion WiggleRotation => wiggleRotation;

    public IReadOnlyList<IDamagable> PierceHittedObjects => pierceHittedObjects;

    /// <summary>
    /// Spawns an arrow template and launches it at once, as every launcher must; null (with an
    /// error line) when the template carries no arrow.
    /// </summary>
    public static Arrow? Launch(Template template, Vector3 position, Quaternion rotation, SceneObject? owner, ITargetable target, float maxRange)
    {
        var spawned = World.Spawn(template, position, rotation);
        if (spawned.GetComponent<Arrow>() is not { } arrow)
        {
            Log.Error($"Arrow template '{template.name}' has no Arrow component; nothing is fired.");
            World.Destroy(spawned);
            return null;
        }

        arrow.SolveAngle(owner, position, target, maxRange);
        return arrow;
    }

    /// <summary>What a hit takes: the authored damage, unless the shooter set its own.</summary>
    public float Damage => shotDamage ?? damage;

    public void SetDamage(float value) => shotDamage = value;

    /// <summary>Fixes the target, the aim point and the flight path from the launch point.</summary>
    public void SolveAngle(SceneObject? owner, Vector3 origin, ITargetable target, float maxRange)
    {
        _ = maxRange;
        this.target = target;
        this.origin = origin;
        targetOffset = target.GetLocalAimPosition();
        var aim = target.LocalToWorldAimPosition(targetOffset);
        bool flying = target.Transform.sceneObject.layer == flyingLayer;
        if (aimingForPivot && !flying)
        {
            aim = target.Transform.position;
        }

        this.owner = owner;
        if (damageArea > 0f && pathType == PathType.Straight)
        {
            Log.Error($"Arrow '{sceneObject.name}' flies straight and cannot explode; it is removed.");
            World.Destroy(sceneObject);
            return;
        }

        if (damageArea > 0f && !flying && Level.Instance?.AttackZonePrefab is { } marker)
        {
            attackZone = World.Spawn(marker, aim + new Vector3(0f, 0.15f, 0f), Quaternion.Identity);
            attackZone.transform.eulerAngles = new Vector3(90f, 0f, -180f);
            attackZone.transform.localScale = Vector3.Zero;
            attackZone.transform.TweenScale(2f * damageArea, 0.25f).SetEase(Ease.OutSine);
        }

        path = BuildPath(origin, aim);
    }

    /// <summary>Shows or hides the arrow's meshes with the unit it sticks in.</summary>
    public void Hiddable_OnChangeVisibility(bool visible)
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.enabled = visible;
        }
    }

    /// <summary>Sticks the arrow to a body part: it follows the part's position and rotation from now on.</summary>
    public void Attach(Transform bone)
    {
        if (disableParticles && GetComponentInChildren<ParticleEffect>(includeInactive: true) is { } particles)
        {
            particles.sceneObject.SetActive(false);
        }

        attachedTransform = bone;
        var inverse = Quaternion.Inverse(bone.rotation);
        attachedPosition = Vector3.Transform(transform.position - bone.position, inverse);
        attachedRotation = inverse * transform.rotation;
        attached = true;
    }

    protected override void Awake() => lastPosition = transform.position;

    protected override void OnDisable() => Unsubscribe();

    protected override void Update()
    {
        if (attachedTransform is not null || path is null)
        {
            return;
        }

        if (followTarget && target is not null && target.IsAlive && World.Exists(target.Transform.sceneObject))
        {
            var aim = target.LocalToWorldAimPosition(targetOffset);
            if (aimingForPivot && target.Transform.sceneObject.layer != flyingLayer)
            {
                aim = target.Transform.position;
            }

            path = BuildPath(origin, aim);
            if (path is null)
            {
                return;
            }
        }

        float pace = path.FlightTime;

        // A path of no length (a target at the launch point) has arrived at once.
        t = pace > 0f && float.IsFinite(pace) ? t + (Time.deltaTime * speed / pace) : MaxT;
        var position = path.Evaluate(t);
        var forward = path.Evaluate(t + 0.016f) - position;
        transform.position = position;
        if (forward.LengthSquared() > 1e-12f)
        {
            transform.rotation = Rotations.LookRotation(forward);
        }

        if (damageArea > 0f)
        {
            ExplodeOnTimeOfFlight();
        }
        else
        {
            CheckRaycastCollision();
        }

        lastPosition = transform.position;
    }

    protected override void LateUpdate()
    {
        if (t >= MaxT || float.IsNaN(t))
        {
            World.Destroy(sceneObject);
            return;
        }

        if (attachedTransform is not null && World.Exists(attachedTransform.sceneObject))
        {
            var bone = attachedTransform;
            transform.position = bone.position + Vector3.Transform(attachedPosition, bone.rotation);
            transform.rotation = bone.rotation * attachedRotation * wiggleRotation;
        }
        else if (attached)
        {
            attachedTransform = null;
            World.Destroy(sceneObject);
        }
    }

    private Path? BuildPath(Vector3 from, Vector3 aim) => pathType switch
    {
        PathType.Projectile => new ProjectilePath(from, aim, pathAngle),
        PathType.Straight => new StraightPath(from, aim),
        _ => null,
    };

    private void ExplodeOnTimeOfFlight()
    {
        if (path is null || t < path.FlightTimeCorrect)
        {
            return;
        }

        var position = transform.position;
        blastBufferOfThread ??= new Collider[32];
        ref var blastBuffer = ref blastBufferOfThread;
        int count = Blast.Overlap(ref blastBuffer, position, damageArea, areaDamageMask);
        OnHit?.Invoke(null);
        for (int i = 0; i < count; i++)
        {
            var collider = blastBuffer[i];
            if (collider is null || collider.GetComponent<IDamagable>() is not { } victim)
            {
                continue;
            }

            var dir = Blast.Normalized(collider.transform.position - position);
            var blow = new DamageInfo
            {
                owner = owner,
                damage = Damage,
                force = dir * impactForce,
                point = position,
                deathEffect = DeathEffect.None,
            };
            victim.TakeDamage(blow, dir, true);
            if (ShowDamageLabel)
            {
                UIDamageInfoNode.ShowDamage(collider.transform.position, blow);
            }

            if (!victim.IsAlive && deathEffect == DeathEffect.Burn && victim is UnitHealth burning)
            {
                burning.BurnEffect();
            }
        }

        Array.Clear(blastBuffer, 0, count);
        if (hitVfx is not null)
        {
            World.Spawn(hitVfx, position, Quaternion.Identity);
        }

        if (attackZone is not null)
        {
            var zone = attackZone;
            zone.transform.TweenScale(0f, 0.1f).SetDelay(0.2f).SetEase(Ease.InCirc).OnComplete(() => World.Destroy(zone));
            attackZone = null;
        }

        World.Destroy(sceneObject);
    }

    private void CheckRaycastCollision()
    {
        var m = transform.position - lastPosition;
        float length = m.Length();
        var dir = length <= 1e-5f ? Vector3.Zero : m / length;
        var start = lastPosition - (0.7f * dir);
        var raycastBuffer = raycastBufferOfThread ??= new RaycastHit[HitBufferSize];
        int count = Physics.SphereCastAll(start, 0.3f, dir, raycastBuffer, length + 0.35f, collisionMask);
        Collider? hitCollider = null;
        IDamagable? victim = null;
        Vector3 hitPoint = default;
        for (int i = 0; i < count; i++)
        {
            var candidate = raycastBuffer[i].collider;
            if (candidate is not null && candidate.GetComponent<IDamagable>() is { } receiver && !pierceHittedObjects.Contains(receiver))
            {
                hitCollider = candidate;
                victim = receiver;
                hitPoint = raycastBuffer[i].point;
                break;
            }
        }

        Array.Clear(raycastBuffer, 0, count);
        if (hitCollider is null || victim is null)
        {
            return;
        }

        Unsubscribe();
        hiddable = hitCollider.GetComponentInChildren<IHiddable>(includeInactive: true);
        if (hiddable is not null)
        {
            hiddable.OnChangeVisibility += Hiddable_OnChangeVisibility;
        }

        var position = transform.position;
        var vfx = victim is UnitHealth ? hitVfx : hitBuildingVfx;
        if (vfx is not null)
        {
            World.Spawn(vfx, position, Quaternion.Identity);
        }

        OnHit?.Invoke(victim);
        var blow = new DamageInfo
        {
            owner = owner,
            damage = Damage,
            force = dir * impactForce,
            impact = impact,
            point = hitPoint,
            deathEffect = deathEffect,
        };
        victim.TakeDamage(blow, transform.forward, isGetColorImpact);
        if (applySlowAmount > 0f && hitCollider.GetComponent<UnitMovement>() is { } movement)
        {
            movement.AddSlow(applySlowAmount, slowSeconds);
        }

        if (ShowDamageLabel)
        {
            UIDamageInfoNode.ShowDamage(hitCollider.transform.position, blow);
        }

        pierceHittedObjects.Add(victim);
        var ragdollBuffer = ragdollBufferOfThread ??= new RaycastHit[HitBufferSize];
        int bones = Physics.RaycastAll(start, dir, ragdollBuffer, length + 2f, ragdollMask);
        if (pierce)
        {
            Array.Clear(ragdollBuffer, 0, bones);
            return;
        }

        if (GetComponentInChildren<TrailRenderer>(includeInactive: true) is { } trail)
        {
            trail.emitting = false;
        }

        if (bones > 0 && ragdollBuffer[0].collider is { } boneCollider)
        {
            var forward = transform.forward;
            transform.position = ragdollBuffer[0].point + (forward * (sinkDistance + Rng.Shared.Range(0f, 0.1f)));
            Array.Clear(ragdollBuffer, 0, bones);
            Attach(boneCollider.transform);
            StartRoutine(Wiggle());
            return;
        }

        Array.Clear(ragdollBuffer, 0, bones);
        World.Destroy(sceneObject);
    }

    private IEnumerator Wiggle()
    {
        float r = Rng.Shared.Range(0f, 100f);
        const float noiseSpeed = 5f;
        const float noiseAngle = 90f;
        const float duration = 0.7f;
        float s = 0f;
        while (s < 1f)
        {
            s += Time.deltaTime / duration;
            float a = Perlin.Noise(r + (noiseSpeed * s), r + (noiseSpeed * s) + 2f);
            float b = Perlin.Noise(r + (noiseSpeed * s) + 2f, r + (noiseSpeed * s) + 3f);
            wiggleRotation = Rotations.Euler((1f - s) * (a - 0.5f) * 2f * noiseAngle, 0f, (1f - s) * noiseAngle * (b - 0.5f) * 2f);
            yield return Wait.EndOfFrame;
        }
    }

    private void Unsubscribe()
    {
        if (hiddable is not null)
        {
            hiddable.OnChangeVisibility -= Hiddable_OnChangeVisibility;
            hiddable = null;
        }
    }
}

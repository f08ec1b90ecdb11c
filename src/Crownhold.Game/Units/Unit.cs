/*
 * Drives a unit from its first target to its corpse. Awake caches the sibling components, records
 * material colours and subscribes to the health and movement events, which OnDestroy releases.
 * Update chooses between idling, chasing and attacking, and hands a locked attack to a routine
 * that spans several frames. Movement's slow event leads to SlowEffect, and health's death event
 * to Health_OnDeath, which shuts down the living parts, plays one kind of death and has the object
 * destroyed through Vanish or HideSequence. Once health is no longer alive, Update returns at
 * once.
 */
using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Audio;

namespace Crownhold.Game.Units;

/// <summary>
/// A unit's brain and wiring: every frame it walks to its target or stops and attacks it; it runs
/// the unit's death and tints the unit while it is slowed.
/// </summary>
[ContentType]
public class Unit : Component, IHiddable
{
    /// <summary>
    /// Smallest dot product of heading and target direction that lets a locked attack strike; for
    /// unit vectors 0.5 means within 60 degrees.
    /// </summary>
    private const float lockedFacing = 0.5f;
    /// <summary>
    /// Seconds the locked routine stays running after its strike, which keeps Update from starting
    /// another one.
    /// </summary>
    private const float lockedPause = 1.5f;

    /// <summary>A slow beyond this counts as frozen for the freeze sound.</summary>
    private const float frozenSlow = 0.9f;

    /// <summary>The unit's own collider; switched off at death.</summary>
    public Collider? col;

    /// <summary>Seconds a dead unit lies before it sinks.</summary>
    public float timeToHide = 3f;

    /// <summary>How far the corpse sinks.</summary>
    public float moveDownPosition = 2f;

    /// <summary>Reach beyond the target's capsule radius.</summary>
    public float attackDistance = 1f;

    /// <summary>Pops and vanishes at death instead of leaving a corpse.</summary>
    public bool destroyOnDeath;

    public Template? deathVfx;

    /// <summary>The visible body: scaled up when the unit pops, and where its effect appears.</summary>
    public Transform? meshTransform;

    /// <summary>Turns to face the target before each attack.</summary>
    public bool lockRotationOnAttack;

    /// <summary>The tint the materials move towards while slowed.</summary>
    public Color freezeColor = new(0.56f, 0.83f, 1f, 1f);

    public Template? iceBreakVfx;

    public Template? electrifiedSkeleton;

    /// <summary>Scale of the spawned ice or skeleton effect.</summary>
    public float vfxScale = 1f;

    /// <summary>Always die the default way, whatever the killing blow.</summary>
    public bool onlyDefaultDeath;

    public SoundData? defaultDeathSound;
    public SoundData? freezeDeathSound;
    public SoundData? electrifiedDeathSound;

    /// <summary>Played once when the unit becomes (nearly) frozen.</summary>
    public SoundData? freezeSound;

    protected IDamagable? health;
    protected UnitMovement? movement;
    protected UnitAttack? attack;
    protected UnitTargetDetection? targetDetection;
    protected float slowAmount;
    protected readonly List<RendererInfo> renderersInfo = [];
    private RoutineHandle? lockedAttack;
    /// <summary>
    /// Scratch list reused by SetLifeComponents, empty between calls.
    /// </summary>
    private readonly List<Component> componentBuffer = [];

    public virtual event Action<bool>? OnChangeVisibility;

    public float AttackDistance => attackDistance;

    public IDamagable? Health => health;

    public UnitMovement? Movement => movement;

    public UnitAttack? UnitAttackComponent => attack;

    public UnitTargetDetection? TargetDetection => targetDetection;

    public float SlowAmount => slowAmount;

    public IReadOnlyList<RendererInfo> RenderersInfo => renderersInfo;

    /// <summary>
    /// Asks the handle as well as the field, so a routine that has ended counts as not running even
    /// while its handle is still stored.
    /// </summary>
    public bool IsLockedAttackRunning => lockedAttack is { isRunning: true };

    /// <summary>Switches off the life-bound components on the unit's own object.</summary>
    public void DisableComponents() => SetLifeComponents(false);

    /// <summary>Switches the life-bound components on again.</summary>
    public void Revive() => SetLifeComponents(true);

    /// <summary>Tints the unit towards <see cref="freezeColor"/> by the slow fraction.</summary>
    public void SlowEffect(float slow)
    {
        // Must run before slowAmount is overwritten, since it compares old and new values: 0.85 to
        // 0.95 plays the sound, 0.95 to 1 does not.
        if (slow > frozenSlow && slowAmount <= frozenSlow && freezeSound is not null)
        {
            PlaySound(freezeSound);
        }

        slowAmount = slow;
        float t = Mathx.Clamp01(slow);
        foreach (var info in renderersInfo)
        {
            // Renderers without a tintable material are still listed, with an empty list, so this
            // check must come before index 0 is read below.
            if (info.materialInfos.Count == 0 || info.renderer is null)
            {
                continue;
            }

            // The first slow swaps the shared materials for private copies, so the tint does not
            // colour other objects using the same material. The first entry's flag can speak for
            // the list because one pass handles them all.
            if (!info.materialInfos[0].instanceCreated)
            {
                var copies = new Material[info.materialInfos.Count];
                for (int i = 0; i < info.materialInfos.Count; i++)
                {
                    var m = info.materialInfos[i];
                    if (!m.instanceCreated && m.material is not null)
                    {
                        m.material = new Material(m.material);
                        m.instanceCreated = true;
                    }

                    copies[i] = m.material!;
                }

                info.renderer.materials = copies;
            }

            foreach (var m in info.materialInfos)
            {
                if (m.material is not { } material)
                {
                    continue;
                }

                // Blends from the colours stored in Awake, not the current ones, so repeated slows
                // do not add up and a slow of 0 leads back to the normal look. A red channel of 1
                // at slow 0.5 heads for 0.78 with the default freezeColor.
                UnitHealth.ColorTween(material, Material.BaseColor, Color.Lerp(m.baseColor, freezeColor, t), 0.1f);
                UnitHealth.ColorTween(material, Material.EmissionColor, Color.Lerp(m.emissionColor, freezeColor, t), 0.1f);
                UnitHealth.ColorTween(material, Material.RimColor, Color.Lerp(m.rimColor, freezeColor, t), 0.1f);
            }
        }
    }

    /// <summary>Runs the unit's death with the killing blow.</summary>
    public void Health_OnDeath(DamageInfo damage)
    {
        var effect = onlyDefaultDeath ? DeathEffect.None : damage.deathEffect;
        if (col is not null)
        {
            col.enabled = false;
        }

        if (GetComponent<AvoidanceAgent>() is { } avoidance)
        {
            avoidance.enabled = false;
        }

        DisableComponents();
        // This way out ignores the killing blow's effect and skips ragdoll and sinking; Vanish
        // destroys the object after half a second, with or without a mesh to scale.
        if (destroyOnDeath)
        {
            if (meshTransform is null)
            {
                Tween.DelayedCall(0.5f, Vanish).SetLink(this);
            }
            else
            {
                meshTransform.TweenScale(1.4f, 0.5f).SetEase(Ease.InCubic).SetLink(this).OnComplete(Vanish);
            }

            PlaySound(defaultDeathSound);
            return;
        }

        var ragdoll = GetComponent<RagdollController>();
        SoundData? deathSound = null;
        switch (effect)
        {
            case DeathEffect.ElectrifiedSkeleton:
                // Only the renderers go off; the object stays active, so HideSequence can still
                // run on it and destroy it later. The skeleton is spawned separately and stays
                // visible.
                Hide();
                if (electrifiedSkeleton is not null)
                {
                    var skeleton = World.Spawn(electrifiedSkeleton, transform.position, Quaternion.Identity);
                    skeleton.transform.localScale *= vfxScale;
                }

                deathSound = electrifiedDeathSound;
                break;
            case DeathEffect.IceBreak:
                Hide();
                if (iceBreakVfx is not null)
                {
                    // The ice appears at the unit's aim point when it has one, otherwise at its
                    // origin.
                    var at = GetComponent<ITargetable>() is { } aim ? aim.LocalToWorldAimPosition(aim.GetLocalAimPosition()) : transform.position;
                    var ice = World.Spawn(iceBreakVfx, at, Quaternion.Identity);
                    ice.transform.localScale *= vfxScale;
                }

                deathSound = freezeDeathSound;
                break;
            case DeathEffect.None:
                if (ragdoll is not null)
                {
                    // The bodies must leave their kinematic state before the force and torque
                    // below, which would not move them otherwise.
                    ragdoll.EnableRagdoll(true, false);
                    ragdoll.AddForce(damage.force, damage.point);
                    // The spin grows with the blow: a force of length 10 gives torque 50, which
                    // AddKillTorque turns into a spin impulse of 100 or none, and a lift of 50 /
                    // 3.
                    ragdoll.AddKillTorque(5f * damage.force.Length());
                }

                deathSound = defaultDeathSound;
                break;
            // Other effects leave the body as it is, without a sound; it still sinks through
            // HideSequence.
            default:
                break;
        }

        PlaySound(deathSound);
        StartRoutine(HideSequence(ragdoll));
    }

    protected override void Awake()
    {
        movement = GetComponent<UnitMovement>();
        attack = GetComponent<UnitAttack>();
        health = GetComponent<IDamagable>();
        targetDetection = GetComponent<UnitTargetDetection>();
        if (health is not null)
        {
            health.OnDeath += Health_OnDeath;
        }

        // Colours are read here, before a slow can tint anything, and serve as the untinted end of
        // later blends. Only materials with a rim colour are recorded.
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var info = new RendererInfo { renderer = renderer };
            foreach (var material in renderer.sharedMaterials)
            {
                if (material is not null && material.HasProperty(Material.RimColor))
                {
                    info.materialInfos.Add(new MaterialInfo
                    {
                        material = material,
                        baseColor = material.GetColor(Material.BaseColor),
                        rimColor = material.GetColor(Material.RimColor),
                        emissionColor = material.GetColor(Material.EmissionColor),
                    });
                }
            }

            renderersInfo.Add(info);
        }

        if (movement is not null)
        {
            movement.OnMovementSlowChange += SlowEffect;
        }
    }

    /// <summary>
    /// Mirrors the subscriptions in Awake; a handler added there needs its removal here, or the
    /// event would keep calling a destroyed unit.
    /// </summary>
    protected override void OnDestroy()
    {
        if (health is not null)
        {
            health.OnDeath -= Health_OnDeath;
        }

        if (movement is not null)
        {
            movement.OnMovementSlowChange -= SlowEffect;
        }
    }

    protected override void Update()
    {
        if (health is not { IsAlive: true } || movement is null)
        {
            return;
        }

        var target = targetDetection?.Target;
        // Losing the target also breaks off an attack under way, so the unit does not go on
        // striking at nothing.
        if (target is null || !target.IsAlive)
        {
            if (attack is { IsAttacking: true })
            {
                attack.StopAttack();
            }

            return;
        }

        var pivot = target.WorldPivot;
        float distance = Vector3.Distance(pivot, transform.position);
        // Measured from this unit's origin to the target's pivot: with attackDistance 1 and a
        // capsule radius of 0.5, the attack starts at 1.5 or nearer.
        if (distance <= attackDistance + CapsuleRadius(target))
        {
            if (lockRotationOnAttack)
            {
                // One routine at a time: while it turns, strikes or pauses, Update leaves movement
                // and attack to it as long as the target is in reach.
                if (!IsLockedAttackRunning)
                {
                    lockedAttack = StartRoutine(AttackLocked(target));
                }

                return;
            }

            movement.StopMoving();
            attack?.Attack();
            movement.RotateToTarget(pivot);
            return;
        }

        if (attack is { IsAttacking: true })
        {
            attack.StopAttack();
        }

        // An attack that is still playing holds the unit in place; the chase resumes in a later
        // frame, once it has played out.
        if (attack is { IsAttackPlaying: true })
        {
            return;
        }

        movement.MoveTo(pivot);
    }

    /// <summary>The radius of the capsule collider on the target's object, 0 without one.</summary>
    protected static float CapsuleRadius(ITargetable target) =>
        target.Transform.sceneObject.GetComponent<CapsuleCollider>() is { } capsule ? capsule.radius : 0f;

    /// <summary>Disables every renderer of the unit and tells listeners it is no longer visible.</summary>
    protected void Hide()
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.enabled = false;
        }

        OnChangeVisibility?.Invoke(false);
    }

    private void PlaySound(SoundData? sound)
    {
        if (sound is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlaySound(sound, transform.position);
        }
    }

    /// <summary>
    /// Stops, turns towards the target it was started with, strikes once and pauses. It keeps that
    /// target even if detection picks another meanwhile.
    /// </summary>
    private IEnumerator AttackLocked(ITargetable target)
    {
        movement!.StopMoving();
        float facing = Facing(target);
        // The target can die or be destroyed between frames, so both are tested again on each
        // pass.
        while (facing < lockedFacing && target.IsAlive && World.Exists(target.Transform.sceneObject))
        {
            movement.RotateToTarget(target.WorldPivot);
            yield return Wait.EndOfFrame;
            facing = Facing(target);
        }

        // The loop also ends when the target is lost, so facing it cannot be assumed here; without
        // a target the routine ends with no strike and no pause.
        if (target.IsAlive && World.Exists(target.Transform.sceneObject))
        {
            attack?.Attack();
            yield return Wait.Seconds(lockedPause);
        }

        lockedAttack = null;
    }

    private float Facing(ITargetable target)
    {
        var to = target.WorldPivot - movement!.transform.position;
        // Normalising a near-zero vector would give NaN; the zero vector gives a facing of 0
        // instead.
        var direction = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        return Vector3.Dot(movement.Orientation, direction);
    }

    /// <summary>
    /// With the default values the corpse lies for 3 seconds, sinks 2 units over 2.4 seconds and is
    /// then destroyed, about 5.4 seconds after death.
    /// </summary>
    private IEnumerator HideSequence(RagdollController? ragdoll)
    {
        yield return Wait.Seconds(timeToHide);
        // Makes the bodies kinematic again so that physics does not work against the sinking;
        // passing true leaves the animator alone, so the corpse does not start animating again.
        ragdoll?.EnableRagdoll(false, true);
        float y = transform.position.Y;
        transform.TweenPositionY(y - moveDownPosition, 0.8f * timeToHide).SetLink(this).OnComplete(() => World.Destroy(sceneObject));
    }

    private void Vanish()
    {
        // The effect is spawned without a parent and before the destroy call, so it outlives the
        // unit.
        if (deathVfx is not null)
        {
            var at = meshTransform?.position ?? transform.position;
            World.Spawn(deathVfx, at, Quaternion.Identity);
        }

        World.Destroy(sceneObject);
    }

    private void SetLifeComponents(bool enable)
    {
        componentBuffer.Clear();
        sceneObject.GetComponents(componentBuffer);
        foreach (var component in componentBuffer)
        {
            // Components opt in through OnlyActiveWhenAlive; the others, and those on child
            // objects, keep their state.
            if (component is IUnitComponent { OnlyActiveWhenAlive: true })
            {
                component.enabled = enable;
            }
        }

        componentBuffer.Clear();
    }
}

/*
 * Passes a unit's movement, attacks, death and victory to its Animator, and turns the king's model
 * and spine in code. OnEnable finds the sibling components, and for the king subscribes to his
 * death and revival. Each Update eases the signed walking speed into the Animator, then aims;
 * LateUpdate aims once more. PlayerAttack raises the aiming flag and PlayerReleaseAttack lowers it
 * through a delayed routine, while UpdateAiming turns that flag into a gradual weight for the
 * spine.
 */
using System.Collections;
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Game.Core;
using Crownhold.Game.Player;

namespace Crownhold.Game.Units;

/// <summary>
/// Drives a body's animation state machine: its movement speed, and for the king the whole upper
/// body: the model turns with the walk (or walks backwards while retreating from his target) and the
/// spine twists towards the target while he draws.
/// </summary>
[ContentType]
public sealed class UnitAnimation : Component, IUnitComponent
{
    /// <summary>
    /// These strings must match the parameter names in the Animator's state machine, so a rename
    /// has to be made in both places.
    /// </summary>
    public const string MovementSpeed = "MovementSpeed";
    public const string MovementSpeedX = "MovementSpeedX";
    public const string MovementSpeedY = "MovementSpeedY";
    public const string AttackSpeed = "AttackSpeed";
    public const string DeathId = "DeathId";
    public const string VictoryParameter = "Victory";
    public const string AttackTrigger = "Attack";
    public const string AttackReleaseTrigger = "AttackRelease";
    public const string DeathTrigger = "Death";
    public const string ReviveTrigger = "Revive";
    public const string ImpactTrigger = "Impact";

    /// <summary>Whose life gates the aiming.</summary>
    public UnitHealth? unitHealth;

    /// <summary>This is the king.</summary>
    public bool isPlayer;

    /// <summary>Number of death animations to choose from.</summary>
    public int deathAnimationCount = 1;

    /// <summary>The spine bones, from the lowest to the highest (at least two).</summary>
    public Transform[] spine = [];

    /// <summary>The visible body that turns.</summary>
    public Transform? model;

    /// <summary>The model turns at ten times this many degrees per second.</summary>
    public float rotationSpeed = 360f;

    public bool log;

    private IMovementComponent? movementComponent;
    private Animator? animator;
    private UnitTargetDetection? targetDetection;
    private PlayerShooting? shooting;
    private IWeaponReload? weaponReload;
    private IDamagable? health;
    private Level? subscribedLevel;
    private IDamagable? subscribedHealth;
    private bool lookingBackwards;
    private bool aiming;
    private float aimingWeight;
    /// <summary>
    /// Both speeds are signed: 1 is full speed along the body's forward, -1 full speed backwards.
    /// </summary>
    private float targetSpeed;
    private float currentSpeed;

    public event Action? OnAttack;

    public event Action? OnReleaseAttack;

    public bool OnlyActiveWhenAlive => true;

    /// <summary>Extra yaw of the aim in degrees, from the equipped weapon.</summary>
    public float AimAngleOffset { get; set; }

    public bool LookingBackwards => lookingBackwards;

    public bool Aiming => aiming;

    public float AimingWeight => aimingWeight;

    public float CurrentSpeed => currentSpeed;

    public Animator? StateMachine => animator;

    public PlayerShooting? Shooting => shooting;

    /// <summary>The king starts drawing.</summary>
    public void PlayerAttack()
    {
        OnAttack?.Invoke();
        animator?.SetTrigger(AttackTrigger);
        aiming = true;
    }

    /// <summary>The king lets go; the aim relaxes half a second later.</summary>
    public void PlayerReleaseAttack()
    {
        OnReleaseAttack?.Invoke();
        animator?.SetTrigger(AttackReleaseTrigger);
        if (isActiveAndEnabled)
        {
            StartRoutine(StopAiming());
        }
    }

    public void Death()
    {
        if (animator is null)
        {
            return;
        }

        animator.SetInteger(DeathId, Rng.Shared.Range(0, deathAnimationCount));
        animator.SetTrigger(DeathTrigger);
    }

    public void RevivePlayer() => animator?.SetTrigger(ReviveTrigger);

    public void Attack()
    {
        OnAttack?.Invoke();
        // Drops the eased speed to zero so the swing starts from standing; the next Update raises
        // it again if the unit still moves.
        targetSpeed = currentSpeed = 0f;
        animator?.SetTrigger(AttackTrigger);
    }

    public void Stop() => targetSpeed = currentSpeed = 0f;

    public void Victory()
    {
        if (!isPlayer && health is { IsAlive: true })
        {
            animator?.SetBool(VictoryParameter, true);
        }
    }

    public void Impact() => animator?.SetTrigger(ImpactTrigger);

    public void SetAttackSpeed(float value) => animator?.SetFloat(AttackSpeed, value);

    public void PlayerMovement(Vector3 velocity)
    {
        // The velocity is passed on unsmoothed and in the axes it arrives in; its Z, the second
        // ground axis, fills the Y parameter.
        animator?.SetFloat(MovementSpeedX, velocity.X);
        animator?.SetFloat(MovementSpeedY, velocity.Z);
    }

    /// <summary>Turns the model towards a point in the ground plane, at most rotationSpeed × 10 degrees a second.</summary>
    public void RotateToTarget(Vector3 target)
    {
        if (model is null)
        {
            return;
        }

        var direction = target - model.position;
        direction.Y = 0f;
        // A point straight above or below the model has no ground direction to normalise, so the
        // model keeps its rotation.
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        var goal = Rotations.LookRotation(Vector3.Normalize(direction));
        var current = model.rotation;
        // Opposite quaternions describe the same rotation, hence the absolute value. Above this
        // limit the two are within about 0.16 degrees, and the model snaps to the goal.
        if (MathF.Abs(Quaternion.Dot(current, goal)) > 0.999999f)
        {
            model.rotation = goal;
            return;
        }

        float angle = Rotations.Angle(current, goal);
        // The fraction of the remaining angle covered by this call. With rotationSpeed 360 and a
        // 0.02 s frame the step is 72 degrees: a 180 degree turn gives t = 0.4, a 60 degree turn
        // is finished at once.
        float t = angle <= 0f ? 1f : MathF.Min(1f, rotationSpeed * 10f * Time.deltaTime / angle);
        model.rotation = Quaternion.Slerp(current, goal, t);
    }

    protected override void OnEnable()
    {
        movementComponent = GetComponent<IMovementComponent>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        targetDetection = GetComponent<UnitTargetDetection>();
        shooting = GetComponent<PlayerShooting>();
        weaponReload = GetComponentInChildren<IWeaponReload>(includeInactive: true);
        health = GetComponent<IDamagable>();
        if (!isPlayer)
        {
            return;
        }

        // Subscribed once: the king's animation is switched off and on with every death and revive.
        if (subscribedLevel is null && Level.Instance is { } level)
        {
            subscribedLevel = level;
            level.OnPlayerRevive += RevivePlayer;
        }

        if (subscribedHealth is null && health is not null)
        {
            subscribedHealth = health;
            health.OnDeath += Health_OnDeath;
        }
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the stored objects rather than looking them up again, so the handlers
        // leave exactly the instances they were added to.
        if (subscribedLevel is not null)
        {
            subscribedLevel.OnPlayerRevive -= RevivePlayer;
        }

        if (subscribedHealth is not null)
        {
            subscribedHealth.OnDeath -= Health_OnDeath;
        }
    }

    protected override void Update()
    {
        if (health is not { IsAlive: true })
        {
            return;
        }

        var v = movementComponent?.Velocity ?? Vector3.Zero;
        float length = v.Length();
        var forward = animator?.transform.forward ?? transform.forward;
        // Speed is capped at 1 and scaled by how far the walk agrees with the body's forward: a
        // velocity of 3 straight backwards gives -1, any sideways walk gives 0. The length test
        // avoids dividing by zero.
        targetSpeed = length > 0f ? MathF.Min(length, 1f) * Vector3.Dot(v / length, forward) : 0f;
        // At 16 per second, going from standing to full speed takes about 0.06 seconds.
        currentSpeed = Mathx.MoveTowards(currentSpeed, targetSpeed, 16f * Time.deltaTime);
        animator?.SetFloat(MovementSpeed, currentSpeed);
        UpdateAiming();
    }

    /// <summary>
    /// Unlike Update, this has no life check of its own and relies on the one inside UpdateAiming.
    /// </summary>
    protected override void LateUpdate() => UpdateAiming();

    private void Health_OnDeath(DamageInfo damage) => Death();

    private IEnumerator StopAiming()
    {
        yield return Wait.Seconds(0.5f);
        aiming = false;
    }

    private void UpdateAiming()
    {
        if (!isPlayer)
        {
            return;
        }

        var target = targetDetection?.Target;
        bool alive = unitHealth is not null ? unitHealth.IsAlive : health is { IsAlive: true };
        // Without a target, life or a loaded weapon the model turns back to the transform's
        // forward. Returning here also leaves aimingWeight and lookingBackwards at their last
        // values and the spine bones untouched.
        if (target is null || !alive || weaponReload is { IsReloading: true })
        {
            RotateToTarget(transform.position + transform.forward);
            return;
        }

        // Each call moves the weight by up to 3 × deltaTime. Update and LateUpdate both come here,
        // so it can change twice in a frame.
        aimingWeight = Mathx.MoveTowards(aimingWeight, aiming ? 1f : 0f, 3f * Time.deltaTime);
        var position = transform.position;
        var d = target.Transform.position - position;
        var v = movementComponent?.Velocity ?? Vector3.Zero;
        float speed = v.Length();
        var u = speed > 1e-5f ? v / speed : Vector3.Zero;
        // u has length 1 or 0, so this fails when the king stands still or is exactly on the
        // target. The angle is undefined then, and the last lookingBackwards is kept.
        if (d.Length() * u.Length() >= 1e-15f)
        {
            float cos = Vector3.Dot(Vector3.Normalize(d), u);
            lookingBackwards = cos < 0f;
        }

        if (speed > 0f)
        {
            // With the target ahead at +Z and a walk towards -Z, the cosine is -1 and the model
            // faces +Z, against the walk.
            RotateToTarget(lookingBackwards ? position - u : position + u);
        }

        int n = spine.Length;
        // The weights below divide by n - 1, which would be zero for a single bone.
        if (n < 2)
        {
            return;
        }

        var offset = Rotations.AngleAxis(AimAngleOffset, Vector3.UnitY);
        for (int k = 0; k < n; k++)
        {
            var bone = spine[k];
            if (bone is null)
            {
                continue;
            }

            // Heading comes from the target but Y from the bone's own forward, so the target's
            // height does not tilt the spine.
            var look = new Vector3(d.X, bone.forward.Y, d.Z);
            if (look.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var goal = offset * Rotations.LookRotation(look);
            // The twist grows up the spine: three bones at full weight get 0, 0.5 and 1, and at
            // half weight 0, 0.25 and 0.5. The lowest bone therefore stays as it was.
            float t = Mathx.Clamp01((float)k / (n - 1) * aimingWeight);
            bone.rotation = Quaternion.Lerp(bone.rotation, goal, t);
        }
    }
}

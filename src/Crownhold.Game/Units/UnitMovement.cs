/*
 * Steers a unit through its navigation agent and applies temporary slows to it. MoveTo and
 * StopMoving hand the agent a destination, while RotateToTarget turns the transform itself.
 * AddSlow only records a slow; Update applies it each frame to the agent's speed and the
 * animator's play speed, lets it wear off and reports it through OnMovementSlowChange. Awake finds
 * the agent, and without one moving and slowing do nothing.
 */
using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Game.Units;

/// <summary>
/// A unit's movement: walk to, stop, turn to, and slows that scale the walking speed and the
/// animation's play speed.
/// </summary>
[ContentType]
public sealed class UnitMovement : Component, IMovementComponent, IUnitComponent
{
    private const float turnDegreesPerSecond = 720f;

    public bool cannotBeSlowed;

    private Vector3 currentTarget;
    private bool isGoHome;
    private NavigationAgent? navMeshAgent;
    private IUnitAnimator? unitAnimator;
    /// <summary>
    /// The agent's unslowed speed, taken at the first slow; negative until then.
    /// </summary>
    private float startSpeed = -1f;
    /// <summary>
    /// UnitAttack reads this through MovementSlow and starts no swing at 0.9 or above.
    /// </summary>
    private float movementSlow;
    private float slowTimer;
    private bool isSlowed;
    /// <summary>
    /// Only a flag for callers: MoveTo does not test it.
    /// </summary>
    private bool isMovable = true;
    private Vector3 lastTarget;

    /// <summary>The current slow fraction: raised every tenth frame while slowed, and 0 when it wears off.</summary>
    public event Action<float>? OnMovementSlowChange;

    public Vector3 Velocity => navMeshAgent?.Velocity ?? Vector3.Zero;

    public Vector3 Orientation => transform.forward;

    /// <summary>0 = full speed, 1 = stopped.</summary>
    public float MovementSlow => movementSlow;

    public bool IsMovable => isMovable;

    public Vector3 LastTarget => lastTarget;

    /// <summary>Where a soldier was sent home to; kept, not acted on.</summary>
    public Vector3 CurrentTarget => currentTarget;

    public bool IsGoHome => isGoHome;

    public NavigationAgent? Agent => navMeshAgent;

    public bool OnlyActiveWhenAlive => true;

    public void MoveTo(Vector3 target)
    {
        if (navMeshAgent is null)
        {
            return;
        }

        lastTarget = target;
        navMeshAgent.BlockRotation = false;
        navMeshAgent.SetTarget(target, false);
    }

    public void StopMoving()
    {
        if (navMeshAgent is null)
        {
            return;
        }

        // Holds the agent's own turning until the next MoveTo, which leaves the facing to
        // RotateToTarget.
        navMeshAgent.BlockRotation = true;
        navMeshAgent.SetTarget(transform.position, true);
    }

    /// <summary>Turns towards the point in the ground plane, at most 720 degrees per second.</summary>
    public void RotateToTarget(Vector3 target)
    {
        var direction = (target - transform.position) with { Y = 0f };
        // A target straight above, below or on the unit gives no direction, and normalising a zero
        // vector would yield NaN.
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        var goal = Rotations.LookRotation(Vector3.Normalize(direction));
        // One call turns at most one frame's share, 14.4 degrees at 0.02 s, so a larger turn needs
        // repeated calls.
        transform.rotation = NavigationAgent.TurnTowards(transform.rotation, goal, turnDegreesPerSecond * Time.deltaTime);
    }

    /// <summary>Adds a slow fraction (stacking up to 1) held for the given seconds before it wears off.</summary>
    public void AddSlow(float slow, float slowTimer)
    {
        if (cannotBeSlowed || navMeshAgent is null)
        {
            return;
        }

        // Read only once, because during a slow the agent's Speed is already reduced and a second
        // reading would make the loss permanent.
        if (startSpeed <= 0f)
        {
            startSpeed = navMeshAgent.Speed;
        }

        isSlowed = true;
        // Fractions add up but the time is replaced: 0.5 and then 0.3 give 0.8, held for the
        // second call's seconds even if the first had longer left.
        movementSlow = MathF.Min(movementSlow + slow, 1f);
        this.slowTimer = slowTimer;
    }

    public void GoHome(Vector3 homePoint)
    {
        currentTarget = homePoint;
        isGoHome = true;
    }

    public void LevelEnd() => isMovable = false;

    /// <summary>
    /// Holds the unit for 0.1 s, the same time the shove in UnitHealth.TakeDamage lasts.
    /// </summary>
    public void GetImpact()
    {
        isMovable = false;
        StopMoving();
        StartRoutine(MovableAgain());
    }

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavigationAgent>();
        unitAnimator = GetComponentInChildren<IUnitAnimator>(includeInactive: true);
        StopMoving();
    }

    protected override void Update()
    {
        if (navMeshAgent is null)
        {
            return;
        }

        float dt = Time.deltaTime;
        if (isSlowed)
        {
            if (slowTimer > 0f)
            {
                slowTimer -= dt;
            }
            else
            {
                // Fades by 2 per second once the hold is over, so a slow of 0.5 is gone after
                // about 0.25 s.
                movementSlow = Mathx.MoveTowards(movementSlow, 0f, 2f * dt);
                if (movementSlow <= 0f)
                {
                    unitAnimator?.SetTimeScale(1f);
                    navMeshAgent.Speed = startSpeed;
                    movementSlow = 0f;
                    isSlowed = false;
                    OnMovementSlowChange?.Invoke(0f);
                }
            }

            // Computed from startSpeed and not from the current speed, so the slow does not
            // compound each frame: 4 with a slow of 0.5 stays at 2.
            navMeshAgent.Speed = startSpeed * (1f - movementSlow);

            // The wearing-off frame has already reported its 0.
            if (isSlowed && Time.frameCount % 10 == 0)
            {
                OnMovementSlowChange?.Invoke(movementSlow);
            }

            unitAnimator?.SetTimeScale(1f - movementSlow);
        }

        if (unitAnimator is not null)
        {
            float agentSpeed = navMeshAgent.Speed;
            // Measured against the slowed speed, so a unit walking flat out under a slow still
            // reports 1 and only the play speed drops. A full slow makes the agent's speed 0,
            // hence the guard against dividing by it.
            unitAnimator.Speed = agentSpeed != 0f ? navMeshAgent.Velocity.Length() / agentSpeed : 0f;
        }
    }

    private IEnumerator MovableAgain()
    {
        yield return Wait.Seconds(0.1f);
        isMovable = true;
    }
}

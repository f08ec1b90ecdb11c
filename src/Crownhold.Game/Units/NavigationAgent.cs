using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Navigation;

namespace Crownhold.Game.Units;

/// <summary>
/// Drives one unit over the navigation graph: asks for paths to its target, walks them corner by
/// corner through the local avoidance agent, keeps a simulated position on the graph and lets the
/// visible transform follow it smoothly.
/// </summary>
[ContentType]
public sealed class NavigationAgent : Component, IUnitComponent
{
    private const float turnDegreesPerSecond = 180f;
    private const float smoothTime = 0.1f;

    // Distances to corners are compared squared, to spare a square root per agent and frame.

    /// <summary>Within about 1.4 units of a corner, the unit heads for the next one if that is nearer than
    /// the segment after the corner is long: it rounds the corner instead of touching it.</summary>
    private const float cornerCutDistanceSquared = 2f;

    /// <summary>Within about 0.45 units a corner counts as reached; the avoidance agent rarely lands exactly on it.</summary>
    private const float cornerReachedDistanceSquared = 0.2f;

    /// <summary>Closer than this to its corner the unit slows in proportion, so that it stops at the last one
    /// instead of overshooting it.</summary>
    private const float slowDownDistance = 1f;

    /// <summary>Slower than this (units per second) the unit keeps facing the way it last walked, so that the
    /// avoidance agent's small pushes do not turn it about.</summary>
    private const float faceWalkSpeed = 0.2f;

    /// <summary>Slower than this it does not turn at all.</summary>
    private const float turnSpeed = 0.1f;

    /// <summary>The simulated position is pulled back onto the walkable mesh only every this many frames: the
    /// nearest-point query is costly and the drift it corrects is slow.</summary>
    private const int snapEveryFrames = 15;

    /// <summary>Snapping also needs the unit farther than about 0.87 units from its last snap point, which
    /// stays at the world's origin: in effect every unit but one standing on the origin snaps.</summary>
    private const float snapAwayDistanceSquared = 0.75f;

    /// <summary>Walking speed in world units per second.</summary>
    public float speed = 2f;

    /// <summary>Authored but not used.</summary>
    public LayerMask groundMask;

    /// <summary>Least seconds between two path queries caused by a moving target.</summary>
    public float repathTime = 0.5f;

    private PathSeeker? seeker;
    private AvoidanceAgent? controller;
    private Action<NavPath>? onPathCalculated;
    private Vector3 target;
    private float nextPathTime;
    private Vector3 lastTargetPosition;
    private NavPath? path;
    private NavPath? nextPath;
    private int currentPathPoint;
    private Vector3 nextPathPosition;
    private float pathSegmentDistance;
    private Vector3 velocity;
    private Vector3 smoothVelocity;
    private Vector3 currentPosition;
    private Vector3 lookDirection;
    private Vector3 lastPosition;
    private float repathTimer;
    private readonly Vector3 lastSnapToNavmeshPosition = Vector3.Zero;
    private int frameCounter;
    private bool started;

    public float Speed { get; set; }

    /// <summary>The agent does not turn the transform towards its motion.</summary>
    public bool BlockRotation { get; set; }

    public Vector3 Velocity => smoothVelocity;

    public Vector3 Target => target;

    /// <summary>The simulated position on the graph.</summary>
    public Vector3 CurrentPosition => currentPosition;

    public bool HasPath => path is not null;

    public IReadOnlyList<Vector3>? PathCorners => path?.corners;

    public int CurrentPathPoint => currentPathPoint;

    public NavPath? PendingPath => nextPath;

    public bool OnlyActiveWhenAlive => true;

    /// <summary>Takes a new target if forced or more than 0.5 away from the current one.</summary>
    public void SetTarget(Vector3 newTarget, bool force)
    {
        if (force)
        {
            path = null;
        }

        if (force || Vector3.DistanceSquared(newTarget, target) > 0.25f)
        {
            target = newTarget;
        }
    }

    /// <summary>Puts the agent on the nearest mesh triangle's closest point; nothing without one.</summary>
    public void Warp(Vector3 warpPoint)
    {
        var service = EngineRuntime.Current?.GetSystem<PathService>();
        if (service is null)
        {
            return;
        }

        var nearest = service.GetNearest(warpPoint, GraphIndex());
        if (!nearest.found || !nearest.isMeshTriangle)
        {
            return;
        }

        var point = nearest.closestPoint;
        currentPosition = point;
        transform.position = point;
        SetTarget(point, true);
        path = null;
    }

    public void Stop()
    {
        path = null;
        Log.Debug("Stop");
    }

    public void SetLock(bool lockActive)
    {
        if (controller is not null)
        {
            controller.locked = lockActive;
        }
    }

    public bool ShouldRepath()
    {
        if (repathTimer < 0f)
        {
            return true;
        }

        if (Vector3.DistanceSquared(transform.position, target) < 0.5f)
        {
            return false;
        }

        if (path is null)
        {
            return true;
        }

        return Vector3.DistanceSquared(lastTargetPosition, target) > 0.5f && Time.time > nextPathTime;
    }

    public void StartPath()
    {
        repathTimer = 1f;
        if (seeker is not null)
        {
            onPathCalculated ??= OnNewPathCalculated;
            nextPath = seeker.StartPath(transform.position, target, onPathCalculated);
        }

        nextPathTime = Time.time + repathTime;
        lastTargetPosition = target;
    }

    public void OnNewPathCalculated(NavPath p)
    {
        if (p.corners.Count == 0)
        {
            return;
        }

        currentPathPoint = 0;
        nextPathPosition = p.corners[0];
        nextPath = null;
        path = p;
    }

    protected override void Start()
    {
        Speed = speed;
        seeker = GetComponent<PathSeeker>();
        controller = GetComponent<AvoidanceAgent>();
        currentPosition = lastPosition = transform.position;
        lookDirection = transform.forward;
        started = true;
    }

    protected override void Update()
    {
        if (!started)
        {
            return;
        }

        float dt = Time.deltaTime;
        repathTimer -= dt;
        if (ShouldRepath())
        {
            StartPath();
        }

        var position = transform.position;
        if (path is not null)
        {
            var corners = path.corners;
            int n = corners.Count;
            SetLock(false);

            // Cut the corner once it is near and the next one is closer than the segment after it.
            if (currentPathPoint < n - 1
                && Vector3.DistanceSquared(position, corners[currentPathPoint]) < cornerCutDistanceSquared
                && pathSegmentDistance > Vector3.DistanceSquared(position, corners[currentPathPoint + 1]))
            {
                currentPathPoint++;
                if (currentPathPoint < n - 1)
                {
                    pathSegmentDistance = Vector3.DistanceSquared(corners[currentPathPoint + 1], corners[currentPathPoint]);
                }

                nextPathPosition = corners[currentPathPoint];
            }

            if (Vector3.DistanceSquared(position, corners[currentPathPoint]) < cornerReachedDistanceSquared)
            {
                currentPathPoint++;
                if (currentPathPoint < n - 1)
                {
                    pathSegmentDistance = Vector3.DistanceSquared(corners[currentPathPoint + 1], corners[currentPathPoint]);
                }

                if (currentPathPoint >= n)
                {
                    currentPathPoint = 0;
                    path = null;
                    return;
                }

                nextPathPosition = corners[currentPathPoint];
            }

            float desired = Math.Clamp(MathF.Min(Vector3.Distance(position, corners[currentPathPoint]), slowDownDistance) * Speed, 0f, MathF.Max(Speed, 0f));
            controller?.SetTarget(nextPathPosition, desired, Speed);
        }
        else
        {
            SetLock(true);
        }

        var delta = controller is not null && dt > 0f ? controller.CalculateMovementDelta(currentPosition, dt) : Vector3.Zero;
        velocity = dt > 0f ? delta / dt : Vector3.Zero;
        currentPosition += delta;

        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float flatLength = flat.Length();
        var h = flatLength > 1e-5f ? flat / flatLength : Vector3.Zero;
        float moving = velocity.Length();
        if (moving > faceWalkSpeed)
        {
            lookDirection = h;
        }

        if (!BlockRotation && moving > turnSpeed && lookDirection != Vector3.Zero)
        {
            transform.rotation = TurnTowards(transform.rotation, Rotations.LookRotation(lookDirection), turnDegreesPerSecond * dt);
        }

        if (frameCounter % snapEveryFrames == 0 && Vector3.DistanceSquared(position, lastSnapToNavmeshPosition) > snapAwayDistanceSquared)
        {
            var service = EngineRuntime.Current?.GetSystem<PathService>();
            if (service is not null)
            {
                var nearest = service.GetNearest(currentPosition, GraphIndex());
                if (nearest.found && nearest.isMeshTriangle)
                {
                    currentPosition = nearest.closestPoint;
                }
            }
        }

        transform.position = Mathx.SmoothDamp(position, currentPosition, ref smoothVelocity, smoothTime, dt);
        lastPosition = transform.position;
        frameCounter++;
    }

    /// <summary>
    /// Turns from one rotation towards another by at most the given degrees; rotations that already
    /// agree (almost exactly) snap to the goal.
    /// </summary>
    internal static Quaternion TurnTowards(Quaternion from, Quaternion goal, float maxDegrees)
    {
        if (MathF.Abs(Quaternion.Dot(from, goal)) > 0.999999f)
        {
            return goal;
        }

        float angle = Rotations.Angle(from, goal);
        return angle <= 0f ? goal : Rotations.Slerp(from, goal, MathF.Min(1f, maxDegrees / angle));
    }

    private int GraphIndex()
    {
        int mask = seeker?.graphMask ?? 1;
        for (int i = 0; i <= PathService.MaxGraphIndex; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                return i;
            }
        }

        return 0;
    }
}

using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

/// <summary>
/// A local avoidance agent: it is given a target point each frame, and the avoidance simulation
/// (one step per frame, before the per-frame updates) turns that into a velocity clear of the other
/// agents. A locked agent does not move, and the others walk around it. Disabled, it takes no part.
/// </summary>
[ContentType]
public sealed class AvoidanceAgent : Component
{
    public float radius = 0.5f;

    /// <summary>Speed limit until <see cref="SetTarget"/> gives one.</summary>
    public float maxSpeed = 2f;

    /// <summary>Agents farther than this are not considered.</summary>
    public float neighbourDist = 10f;

    public int maxNeighbours = 10;

    /// <summary>Seconds ahead that collisions with other agents are avoided.</summary>
    public float timeHorizon = 2f;

    /// <summary>Seconds ahead that the mesh's edges are avoided.</summary>
    public float timeHorizonObst = 2f;

    /// <summary>Stands still; the others avoid it as a fixed obstacle.</summary>
    public bool locked;

    private AvoidanceSimulator? simulator;
    private Vector3 target;
    private bool hasTarget;
    private float desiredSpeed;
    private float speedLimit = -1f;
    private Vector3 givenPosition;
    private bool positionGiven;

    /// <summary>The velocity computed by the last avoidance step (zero while locked or disabled).</summary>
    public Vector3 velocity { get; private set; }

    public Vector3 Target => target;

    internal float SpeedLimit => speedLimit >= 0f ? speedLimit : maxSpeed;

    /// <summary>Sets where to go, how fast it would like to go, and the most it may go.</summary>
    public void SetTarget(Vector3 point, float desiredSpeed, float maxSpeed)
    {
        target = point;
        hasTarget = true;
        this.desiredSpeed = MathF.Max(desiredSpeed, 0f);
        speedLimit = MathF.Max(maxSpeed, 0f);
    }

    /// <summary>The movement for this frame from the given position (the agent's simulated one);
    /// the simulation then takes the moved position as the agent's.</summary>
    public Vector3 CalculateMovementDelta(Vector3 position, float dt)
    {
        var delta = locked || !isActiveAndEnabled ? Vector3.Zero : velocity * dt;
        givenPosition = position + delta;
        positionGiven = true;
        return delta;
    }

    /// <summary>The position the next step uses: the last one given, else the transform's.</summary>
    internal Vector3 TakePosition()
    {
        var p = positionGiven ? givenPosition : transform.position;
        positionGiven = false;
        return p;
    }

    internal Vector2 PreferredVelocity(Vector3 position, float dt)
    {
        if (!hasTarget || locked)
        {
            return Vector2.Zero;
        }

        var to = NavGeometry.ToPlane(target) - NavGeometry.ToPlane(position);
        float distance = to.Length();
        if (distance < 1e-5f)
        {
            return Vector2.Zero;
        }

        // Never asks for more than reaches the target within this step.
        float speed = MathF.Min(MathF.Min(desiredSpeed, SpeedLimit), distance / dt);
        return to / distance * speed;
    }

    internal void SetVelocity(Vector2 v) => velocity = new Vector3(v.X, 0f, v.Y);

    protected override void OnEnable()
    {
        simulator = EngineRuntime.Current?.GetSystem<AvoidanceSimulator>();
        simulator?.Add(this);
    }

    protected override void OnDisable()
    {
        simulator?.Remove(this);
        velocity = Vector3.Zero;
        positionGiven = false;
    }
}

using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Analytics;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Player;

/// <summary>
/// Walks the king from the stick, straight on his transform: a concave response to the deflection,
/// one speed by night and another by day, facing where he goes and kept on his walkable ground.
/// </summary>
[ContentType]
public sealed class PlayerMovement : Component, IMovementComponent, IUnitComponent
{
    /// <summary>The navigation graph of the king's walkable ground.</summary>
    public const int KingGraphIndex = 1;

    public const string TouchedJoystickStage = "01_2_PlayerTouchedJoystickFirstTime";
    public const int TouchedJoystickFlowId = 1;

    /// <summary>Below this deflection the king counts as standing.</summary>
    public const float MovingThreshold = 0.1f;

    /// <summary>Deflection m walks at m to this power of full speed: a half deflection at 0.758.</summary>
    public const float ResponseExponent = 0.4f;

    /// <summary>Not used by the walk itself; kept for the king's other parts.</summary>
    public Rigidbody? body;

    /// <summary>Switched on again when the king revives.</summary>
    public Collider? col;

    /// <summary>Switched on again when the king revives.</summary>
    public AvoidanceAgent? avoidanceAgent;

    /// <summary>Walking speed at night, in units per second at full deflection.</summary>
    public float speed = 5f;

    public Animator? animator;
    public Transform? modelPivot;

    /// <summary>Walking speed by day, in units per second at full deflection.</summary>
    public float daySpeed = 6f;

    private IDamagable? health;
    private Level? level;
    private PathService? paths;
    private Vector3 lastPosition;
    private Vector3 velocity;
    private bool flowEventSent;

    /// <summary>The stick: x is world x (right), y is world z (forward).</summary>
    public Vector2 RawInput { get; set; }

    /// <summary>A king who only nudges the stick still creeps, but counts as standing.</summary>
    public bool IsMoving => RawInput.Length() >= MovingThreshold;

    public Vector3 Velocity => velocity;

    public Vector3 Orientation => transform.forward;

    /// <summary>Nothing switches the king's movement off at death; it checks his health itself.</summary>
    public bool OnlyActiveWhenAlive => true;

    protected override void Awake()
    {
        health = GetComponent<IDamagable>();
        paths = EngineRuntime.Current?.GetSystem<PathService>();
        level = Level.Instance;
        if (level is not null)
        {
            level.OnPlayerRevive += HandleRevive;
        }
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnPlayerRevive -= HandleRevive;
        }
    }

    protected override void Update()
    {
        // A king without a health component cannot die, so he always walks.
        if (health is null || health.IsAlive)
        {
            Step(Time.deltaTime);
        }
    }

    /// <summary>One movement step of the given frame time. Hot path: no allocation.</summary>
    internal void Step(float deltaTime)
    {
        var r = RawInput;
        var d = Vector3.Zero;

        // An unusable stick value is no input at all: no movement and no first-touch report.
        if (float.IsFinite(r.X) && float.IsFinite(r.Y) && r.Length() > 0f)
        {
            if (!flowEventSent)
            {
                flowEventSent = true;
                FlowAnalytics.Send(TouchedJoystickStage, TouchedJoystickFlowId);
            }

            d = new Vector3(r.X, 0f, r.Y);
        }

        float m = d.Length();
        var n = m > 0.00001f ? d / m : Vector3.Zero;
        float s = level is not null && level.IsNight ? speed : daySpeed;

        var position = transform.position + (n * MathF.Pow(m, ResponseExponent) * s * deltaTime);
        transform.position = position;

        // A paused frame measures nothing rather than dividing by zero.
        velocity = deltaTime > 0f ? (position - lastPosition) / deltaTime : Vector3.Zero;

        // Too short a velocity to give a direction keeps the facing instead of snapping to +z.
        if (velocity.Length() > 0.00001f)
        {
            transform.forward = Vector3.Normalize(velocity);
        }

        if (paths is not null)
        {
            var nearest = paths.GetNearest(position, KingGraphIndex);
            if (nearest.found && nearest.isMeshTriangle)
            {
                transform.position = nearest.closestPoint;
            }
        }

        lastPosition = transform.position;
        Shader.SetGlobalVector(Shader.PlayerPosition, new Vector4(lastPosition, 0f));
    }

    private void HandleRevive()
    {
        if (avoidanceAgent is not null)
        {
            avoidanceAgent.enabled = true;
        }

        if (col is not null)
        {
            col.enabled = true;
        }
    }
}

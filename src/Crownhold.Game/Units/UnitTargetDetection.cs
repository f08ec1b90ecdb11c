using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Game.Units;

/// <summary>
/// Holds what a unit, tower or the king fights: searches the surroundings on a fixed period, again
/// at once when the target dies, obeys a forced target, and gives enemies the castle when nothing
/// else is in range.
/// </summary>
[ContentType]
public sealed class UnitTargetDetection : Component, IUnitComponent
{
    public const int BufferSize = 30;

    /// <summary>The layers searched.</summary>
    public LayerMask mask;

    public float radius;

    public bool radiusSpread;

    /// <summary>The radius widens once by a random share of itself within this range.</summary>
    public Vector2 radiusSpreadRange = Vector2.Zero;

    /// <summary>Seconds between two searches.</summary>
    public float nextCheckTimeScale = 2f;

    /// <summary>Authored but not used.</summary>
    public bool log;

    /// <summary>Set on soldiers: they have no castle to fall back on.</summary>
    public UnitPlayer? unitPlayer;

    private ITargetable? forcedTarget;
    private float? widenedRadius;

    // The query buffer and the next search time keep the names the game's design gives them.
#pragma warning disable IDE1006
    private readonly Collider[] _attackCollides = new Collider[BufferSize];
    private ITargetable? target;
    private float _nextCheck;
#pragma warning restore IDE1006
    private ITargetable? castle;

    public LayerMask Mask => mask;

    /// <summary>The search radius: the authored one, widened at start when it spreads.</summary>
    public float Radius => widenedRadius ?? radius;

    public ITargetable? Target => target;

    public ITargetable? Castle => castle;

    public bool OnlyActiveWhenAlive => true;

    /// <summary>A target imposed from outside; it wins over searching while it lives.</summary>
    public ITargetable? ForcedTarget => forcedTarget;

    public void SetForcedTarget(ITargetable? targetable) => forcedTarget = targetable;

    public void SetCastleTarget(ITargetable? value) => castle = value;

    /// <summary>Searches now and schedules the next search.</summary>
    public ITargetable? GetTarget()
    {
        _nextCheck = Time.timeSinceLevelLoad + nextCheckTimeScale;
        target = Queries.GetClosestTarget<ITargetable>(_attackCollides, transform.position, Radius, mask);
        return target;
    }

    protected override void Start()
    {
        if (radiusSpread)
        {
            widenedRadius = radius + Rng.Shared.Range(radius * radiusSpreadRange.X, radius * radiusSpreadRange.Y);
        }
    }

    protected override void Update()
    {
        if (forcedTarget is not null)
        {
            if (!forcedTarget.IsAlive)
            {
                forcedTarget = null;
            }

            target = forcedTarget;
            return;
        }

        bool lost = target is not null && !target.IsAlive;
        if (Time.timeSinceLevelLoad <= _nextCheck && !lost)
        {
            return;
        }

        if (GetTarget() is null && unitPlayer is null)
        {
            target = castle;
        }
    }
}

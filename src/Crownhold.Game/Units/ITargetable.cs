using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>Something to fight: unit and king health, building health.</summary>
public interface ITargetable
{
    /// <summary>A point to aim at in the target's local space; may differ on every call.</summary>
    Vector3 GetLocalAimPosition();

    Vector3 LocalToWorldAimPosition(Vector3 local);

    /// <summary>The reference point for distance, facing and walking decisions.</summary>
    Vector3 WorldPivot { get; }

    Transform Transform { get; }

    bool IsAlive { get; }
}

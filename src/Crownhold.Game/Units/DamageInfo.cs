using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>One blow: who dealt it, how hard, its push, where it landed and how it kills.</summary>
public struct DamageInfo
{
    /// <summary>The shooter of an arrow or the tower; empty for melee and area blows.</summary>
    public SceneObject? owner;
    public float damage;
    public Vector3 force;

    /// <summary>A surviving victim is shoved by <see cref="force"/>.</summary>
    public bool impact;
    public Vector3 point;
    public DeathEffect deathEffect;
}

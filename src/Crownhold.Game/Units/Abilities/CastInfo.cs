using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>What a weapon hands its ability when it casts it instead of shooting.</summary>
public readonly struct CastInfo
{
    /// <summary>The weapon's target.</summary>
    public readonly ITargetable? target;

    /// <summary>The wielder.</summary>
    public readonly SceneObject? owner;

    /// <summary>The weapon's shooting point.</summary>
    public readonly Transform? weaponPivot;

    public CastInfo(ITargetable? target, SceneObject? owner, Transform? weaponPivot)
    {
        this.target = target;
        this.owner = owner;
        this.weaponPivot = weaponPivot;
    }
}

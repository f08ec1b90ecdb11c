namespace Crownhold.Game.Units;

/// <summary>A component that lives and dies with its unit: switched off in one sweep at the unit's death.</summary>
public interface IUnitComponent
{
    /// <summary>True if the component must be disabled while the unit is dead.</summary>
    bool OnlyActiveWhenAlive { get; }
}

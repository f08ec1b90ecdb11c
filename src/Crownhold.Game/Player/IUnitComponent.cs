namespace Crownhold.Game.Units;

/// <summary>A component that lives only while its unit does: switched off in one sweep when the unit dies.</summary>
public interface IUnitComponent
{
    bool OnlyActiveWhenAlive { get; }
}

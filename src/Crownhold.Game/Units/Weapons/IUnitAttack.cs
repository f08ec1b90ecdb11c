namespace Crownhold.Game.Units;

/// <summary>An attack cycle others can listen to: the unit's swings and the king's draws.</summary>
public interface IUnitAttack
{
    /// <summary>A swing or draw begins.</summary>
    event Action? OnStartAttack;

    /// <summary>The blow lands or the shot is released.</summary>
    event Action? OnAttack;
}

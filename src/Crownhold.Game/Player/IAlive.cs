namespace Crownhold.Game.Player;

/// <summary>Whether the king's health still stands; the movement asks it every frame.</summary>
public interface IAlive
{
    bool IsAlive { get; }
}

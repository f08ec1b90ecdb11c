namespace Crownhold.Game.Units;

/// <summary>Tells attached things (arrows stuck in a unit) when it became invisible.</summary>
public interface IHiddable
{
    event Action<bool>? OnChangeVisibility;
}

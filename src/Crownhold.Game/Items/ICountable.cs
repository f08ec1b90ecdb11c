namespace Crownhold.Game.Items;

/// <summary>Marks items that stack in one record and are counted.</summary>
public interface ICountable
{
}

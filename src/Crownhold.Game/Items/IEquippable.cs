namespace Crownhold.Game.Items;

/// <summary>Marks items that are worn in an equipment slot, one record each.</summary>
public interface IEquippable
{
}

/// <summary>Marks items that stack in one record and are counted.</summary>
public interface ICountable
{
}

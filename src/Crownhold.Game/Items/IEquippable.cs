namespace Crownhold.Game.Items;

/// <summary>Marks items that are worn in an equipment slot, one record each.</summary>
public interface IEquippable
{
}

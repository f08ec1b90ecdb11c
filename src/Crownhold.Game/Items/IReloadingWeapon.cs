namespace Crownhold.Game.Items;

/// <summary>The weapon on a weapon item's template, as far as the item's stat needs it.</summary>
public interface IReloadingWeapon
{
    /// <summary>Shots before a reload; 0 or less never reloads.</summary>
    int ShotsToReload { get; }
}

namespace Crownhold.Game.Units;

/// <summary>A weapon that pauses between volleys; the king's aiming relaxes while it reloads.</summary>
public interface IWeaponReload
{
    bool IsReloading { get; }
}

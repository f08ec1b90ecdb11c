using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>A kind of building (castle, house, tower...) that hears when its building is destroyed.</summary>
public interface IBuildable
{
    void BuildingDead(DamageInfo damage);
}

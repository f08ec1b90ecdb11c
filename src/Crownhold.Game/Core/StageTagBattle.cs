namespace Crownhold.Game.Core;

/// <summary>Marks a stage in which the battle is on.</summary>
public class StageTagBattle : StageTag
{
}

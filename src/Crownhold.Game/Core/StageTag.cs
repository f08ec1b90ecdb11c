namespace Crownhold.Game.Core;

/// <summary>A mark on a stage.</summary>
public class StageTag
{
}

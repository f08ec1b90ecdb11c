using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>Authored notes on what a spawn point is meant for; the game does not read them.</summary>
[ContentType]
public sealed class SpawnPointSetting : Asset
{
    public List<Template> UnitsType = [];
    public List<int> UnitsCount = [];
}

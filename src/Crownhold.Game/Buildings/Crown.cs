using Crownhold.Engine.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Buildings;

/// <summary>A crown pick-up. Like a coin, it is credited to the coin counter.</summary>
[ContentType]
public sealed class Crown : CollectableItem
{
    [ThreadStatic]
    private static CoinBar? coinBar;

    protected override void Collect()
    {
        Coin.Credit(ref coinBar, Value);
        World.Destroy(sceneObject);
    }
}

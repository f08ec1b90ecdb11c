using Crownhold.Engine.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Buildings;

/// <summary>A coin pick-up: credited to the coin counter.</summary>
[ContentType]
public class Coin : CollectableItem
{
    [ThreadStatic]
    private static CoinBar? coinBar;

    protected override void Collect()
    {
        Credit(ref coinBar, Value);
        World.Destroy(sceneObject);
    }

    /// <summary>Adds through the scene's coin counter, found once and again after a scene change.</summary>
    internal static void Credit(ref CoinBar? cache, int amount)
    {
        if (cache is null || !World.Exists(cache))
        {
            cache = SceneQuery.FindFirst<CoinBar>(includeInactive: true);
        }

        if (cache is null)
        {
            Log.Error($"No CoinBar in the scene; a pick-up of {amount} is lost.");
            return;
        }

        cache.AddCoins(amount);
    }
}

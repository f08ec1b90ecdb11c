using Crownhold.Engine.Core;

namespace Crownhold.Game.Buildings;

/// <summary>The coins an enemy drops when it dies. Only the amount exists so far.</summary>
[ContentType]
public sealed class CoinsOnDeath : Component
{
    public float coinAmount;

    public float CoinAmount => coinAmount;
}

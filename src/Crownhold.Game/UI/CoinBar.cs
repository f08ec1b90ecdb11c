/*
 * Feeds the player's coins to ResourceBar; PlayerInfo.Instance must exist before Info is read.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>The coin counter.</summary>
[ContentType]
public sealed class CoinBar : ResourceBar
{
    public override IntInfo Info => PlayerInfo.Instance!.Coins;
}

/*
 * Feeds the player's crowns to ResourceBar; Info looks up PlayerInfo.Instance afresh on each read.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>The crown counter.</summary>
[ContentType]
public sealed class CrownBar : ResourceBar
{
    public override IntInfo Info => PlayerInfo.Instance!.Crowns;
}

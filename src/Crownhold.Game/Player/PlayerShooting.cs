using Crownhold.Engine.Core;

namespace Crownhold.Game.Player;

/// <summary>The king's attack cycle. Only its on/off switch exists so far.</summary>
[ContentType]
public sealed class PlayerShooting : Component
{
}

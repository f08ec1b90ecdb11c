using Crownhold.Engine.Core;

namespace Crownhold.Game.Player;

/// <summary>Walks the king. Movement comes with the king's controls.</summary>
[ContentType]
public sealed class PlayerMovement : Component
{
}

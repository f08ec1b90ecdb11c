using Crownhold.Engine.Core;

namespace Crownhold.Game.Player;

/// <summary>Walks the king. Movement comes with the king's controls.</summary>
[ContentType]
public sealed class PlayerMovement : Component
{
    /// <summary>The king is walking (the stick is pushed); upgrade areas wait until he stands still.</summary>
    public bool IsMoving { get; set; }
}

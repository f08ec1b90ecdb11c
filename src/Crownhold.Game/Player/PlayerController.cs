using Crownhold.Engine.Core;

namespace Crownhold.Game.Player;

/// <summary>Feeds the stick into the king's movement. For now it only keeps the king it drives.</summary>
[ContentType]
public sealed class PlayerController : Component
{
    public PlayerMovement? playerMovement;

    public void Setup(PlayerMovement playerMovement) => this.playerMovement = playerMovement;
}

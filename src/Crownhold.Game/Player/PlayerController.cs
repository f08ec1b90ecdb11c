using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Player;

/// <summary>Copies the on-screen stick into the king's movement every frame, alive or not.</summary>
[ContentType]
public sealed class PlayerController : Component
{
    public PlayerMovement? playerMovement;
    public Joystick? joystick;

    private bool warned;

    /// <summary>Binds the king to the stick that steers him; called once when the king is created.</summary>
    public void Setup(PlayerMovement playerMovement, Joystick? joystick)
    {
        this.playerMovement = playerMovement;
        this.joystick = joystick;
    }

    /// <summary>Binds the king to the scene's own on-screen stick.</summary>
    public void Setup(PlayerMovement playerMovement) =>
        Setup(playerMovement, SceneQuery.FindFirst<Joystick>(includeInactive: true));

    protected override void Update()
    {
        if (playerMovement is null)
        {
            return;
        }

        if (joystick is null)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"PlayerController '{name}' has no joystick; the king cannot be steered.");
            }

            return;
        }

        // A hidden stick (the tutorial's popup is up) steers nothing.
        playerMovement.RawInput = joystick.isActiveAndEnabled ? joystick.Direction : System.Numerics.Vector2.Zero;
    }
}

using Crownhold.Engine.Input;

namespace Crownhold.Game.UI;

/// <summary>The keys that press a card's continue button for a player on a keyboard or a gamepad.</summary>
internal static class ContinueKeys
{
    /// <summary>Enter, Space or the gamepad's A went down this frame.</summary>
    public static bool Pressed() =>
        Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.South);
}

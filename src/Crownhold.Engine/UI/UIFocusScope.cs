using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// Optional settings for keyboard and gamepad focus over a panel: the control focused first, an
/// authored order (reading order otherwise), and the control that Escape / gamepad B presses. Panels
/// without one still get focus over their buttons in reading order.
/// </summary>
[ContentType]
public sealed class UIFocusScope : Component
{
    /// <summary>Focused first when the panel comes up (the first focusable control otherwise).</summary>
    public UIButton? firstFocus;

    /// <summary>Tab order and the order of up/down when set; controls not listed follow in reading order.</summary>
    public List<UIButton> order = [];

    /// <summary>Pressed by Escape / gamepad B ("back"); none leaves those keys to the game.</summary>
    public UIButton? backButton;
}

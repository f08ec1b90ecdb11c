using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>Binding a panel's buttons on enable and unbinding them again, where a button may be missing.</summary>
internal static class UIButtonHooks
{
    /// <summary>Adds the action to the button's clicks (or takes it off); nothing without a button.</summary>
    public static void Hook(UIButton? button, Action action, bool on)
    {
        if (button is null)
        {
            return;
        }

        if (on)
        {
            button.OnClick += action;
        }
        else
        {
            button.OnClick -= action;
        }
    }
}

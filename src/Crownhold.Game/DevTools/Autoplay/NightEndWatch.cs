using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Notices the frame on which a night's card (won, lost or the defended kingdom) comes up.</summary>
public sealed class NightEndWatch
{
    private bool showing;

    /// <summary>How many nights have ended so far.</summary>
    public int nightsEnded { get; private set; }

    /// <summary>Call after each frame: true on the frame the card appears.</summary>
    public bool JustEnded()
    {
        var screen = UIController.Instance?.GetCurrentScreen();
        bool now = screen is UIResultScreen or UIKingdomDefendedScreen;
        bool ended = now && !showing;
        showing = now;
        if (ended)
        {
            nightsEnded++;
        }

        return ended;
    }
}

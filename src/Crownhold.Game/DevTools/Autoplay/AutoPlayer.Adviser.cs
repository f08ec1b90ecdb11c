using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>The guided days: the adviser's popups are tapped through and his battle button pressed, as he asks.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>How many adviser popups the run tapped (for the report).</summary>
    public int adviserTaps { get; private set; }

    private static UITutorialPopup? Popup => UIController.Instance?.GetCurrentScreen() as UITutorialPopup;

    /// <summary>
    /// Taps every adviser popup that waits for a tap (after a moment to read it), until none has come for
    /// a little while; a popup that shows the battle button is answered by pressing it. True when that
    /// started the night.
    /// </summary>
    public bool HearTheAdviser(float quietSeconds = 0.5f, float limitSeconds = 20f)
    {
        float end = Time.time + limitSeconds;
        float quietSince = Time.time;
        while (Time.time < end && Time.time - quietSince < quietSeconds)
        {
            if (Popup is { IsShown: true, IsLocked: false } popup && Time.time - popup.OpenTime > 1f)
            {
                if (popup.battleButton is { activeInHierarchy: true } battle)
                {
                    hands.Tap(battle);
                    if (hands.RunUntil(() => Level.Instance is { IsNight: true }, 3f))
                    {
                        return true;
                    }
                }
                else if (popup.tapArea is { } area)
                {
                    hands.Tap(area.sceneObject);
                    adviserTaps++;
                }

                quietSince = Time.time;
                continue;
            }

            if (Popup is not null)
            {
                quietSince = Time.time;
            }

            hands.Step();
        }

        return Level.Instance is { IsNight: true };
    }
}

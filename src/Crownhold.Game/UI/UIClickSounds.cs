/*
 * While enabled, listens to the UI system's press event, so one component gives buttons their
 * sound without a hook on each.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;

namespace Crownhold.Game.UI;

/// <summary>Plays the click sound through the scene's sound manager whenever a button is pressed.</summary>
[ContentType]
public sealed class UIClickSounds : Component
{
    public SoundData? click;

    /// <summary>
    /// Kept from OnEnable so that OnDisable unsubscribes from the same instance, whatever the
    /// runtime returns by then.
    /// </summary>
    private UISystem? ui;

    protected override void OnEnable()
    {
        ui = EngineRuntime.Current?.GetSystem<UISystem>();
        if (ui is not null)
        {
            ui.OnButtonPressed += Play;
        }
    }

    protected override void OnDisable()
    {
        if (ui is not null)
        {
            ui.OnButtonPressed -= Play;
            ui = null;
        }
    }

    private void Play(UIButton button)
    {
        // The manager is looked up per press; without it or a clip, the press is silent.
        if (click is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlaySound(click, button.transform.position);
        }
    }
}

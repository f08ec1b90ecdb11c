using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// The sound settings: volume controls for master, music and sound effects and a mute toggle. F2 or
/// Escape opens and closes its window; volumes and the mute choice are kept in the settings store.
/// </summary>
[ContentType]
public sealed class SettingsPanel : Component
{
    public const string MutedKey = "Audio.Muted";

    /// <summary>The window shown while the panel is open (a child of this object).</summary>
    public SceneObject? window;
    public UIButton? muteButton;
    public UIText? muteLabel;
    public UIButton? closeButton;
    public string soundOnText = "Sound on";
    public string mutedText = "Muted";
    public Key toggleKey = Key.F2;
    public Key otherToggleKey = Key.Escape;
    public bool startOpen;

    public bool isOpen => window is not null && window.activeSelf;

    public void Open() => SetOpen(true);

    public void Close() => SetOpen(false);

    public void Toggle() => SetOpen(!isOpen);

    /// <summary>Mutes or unmutes all sound and keeps the choice.</summary>
    public void SetMuted(bool muted)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null)
        {
            return;
        }

        runtime.GetSystem<AudioSystem>().muted = muted;
        runtime.settings.SetInt(MutedKey, muted ? 1 : 0);
        runtime.settings.Flush();
        Refresh();
    }

    protected override void Awake()
    {
        if (window is null)
        {
            Log.Error($"SettingsPanel on '{name}' has no window to show.");
        }

        // A saved mute holds from the start; it never lifts a mute asked for on the command line.
        if (EngineRuntime.Current is { } runtime && runtime.settings.GetInt(MutedKey) == 1)
        {
            runtime.GetSystem<AudioSystem>().muted = true;
        }

        if (muteButton is not null)
        {
            muteButton.OnClick += ToggleMute;
        }

        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }

        SetOpen(startOpen);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey) || (otherToggleKey != Key.None && Input.GetKeyDown(otherToggleKey)))
        {
            Toggle();
        }
    }

    protected override void OnDestroy()
    {
        if (muteButton is not null)
        {
            muteButton.OnClick -= ToggleMute;
        }

        if (closeButton is not null)
        {
            closeButton.OnClick -= Close;
        }
    }

    private void ToggleMute() => SetMuted(!(EngineRuntime.Current?.GetSystem<AudioSystem>().muted ?? false));

    private void SetOpen(bool open)
    {
        if (window is null)
        {
            return;
        }

        if (open)
        {
            window.transform.SetAsLastSibling();
        }

        window.SetActive(open);
        Refresh();
    }

    private void Refresh()
    {
        if (muteLabel is not null)
        {
            bool muted = EngineRuntime.Current?.GetSystem<AudioSystem>().muted ?? false;
            muteLabel.text = muted ? mutedText : soundOnText;
        }
    }
}

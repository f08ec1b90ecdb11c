using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// The settings screen: volumes and mute, fullscreen, window size, frame rate, UI scale, the
/// frame-time readout and the king's move keys. F2 opens it, the pause menu's Settings button too;
/// Back (or Escape / gamepad B) closes it. The game is paused while it is open. Every choice is saved
/// in the settings store and applied at once.
/// </summary>
[ContentType]
public sealed class SettingsPanel : Component
{
    public const string MutedKey = "Audio.Muted";

    /// <summary>The window shown while the panel is open (a child of this object).</summary>
    public SceneObject? window;
    public UIButton? muteButton;
    public UIText? muteLabel;

    /// <summary>The mute button's face: green while sound plays, red while muted.</summary>
    public UIImage? muteImage;
    public UIButton? closeButton;
    public string soundOnText = "Sound on";
    public string mutedText = "Muted";
    public Color soundOnColor = new(0.3f, 0.72f, 0.28f, 1f);
    public Color mutedColor = new(0.72f, 0.24f, 0.2f, 1f);
    public Key toggleKey = Key.F2;
    public bool startOpen;

    private bool pausedByPanel;

    public bool isOpen => window is not null && window.activeSelf;

    /// <summary>Raised when the panel closes (the pause menu takes the focus back).</summary>
    public event Action? OnClosed;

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
        if (EngineRuntime.Current is { } runtime && Engine.Storage.SettingsReader.Bool(runtime.settings, MutedKey, false))
        {
            runtime.GetSystem<AudioSystem>().muted = true;
        }

        GameSettings.ApplySaved();
        RepairVolumes();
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
        if (toggleKey != Key.None && Input.GetKeyDown(toggleKey))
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

        if (pausedByPanel)
        {
            Time.isPaused = false;
        }
    }

    /// <summary>A stored volume that is no number from 0 to 1 goes back to its group's default, with a log line.</summary>
    private static void RepairVolumes()
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var audio = runtime.GetSystem<AudioSystem>();
        foreach (var group in new[] { audio.mixer.master, audio.mixer.music, audio.mixer.sfx })
        {
            string key = group.settingsKey;
            float stored = runtime.settings.GetFloat(key, float.NaN);
            if (runtime.settings.HasKey(key) && !(float.IsFinite(stored) && stored >= 0f && stored <= 1f))
            {
                audio.SetVolume(group, Engine.Storage.SettingsReader.Float(runtime.settings, key, group.volume, 0f, 1f));
            }
        }
    }

    private void ToggleMute() => SetMuted(!(EngineRuntime.Current?.GetSystem<AudioSystem>().muted ?? false));

    private void SetOpen(bool open)
    {
        if (window is null)
        {
            return;
        }

        bool wasOpen = window.activeSelf;
        if (open)
        {
            transform.SetAsLastSibling();
            window.transform.SetAsLastSibling();
            if (!Time.isPaused)
            {
                Time.isPaused = true;
                pausedByPanel = true;
            }
        }
        else if (pausedByPanel)
        {
            Time.isPaused = false;
            pausedByPanel = false;
        }

        window.SetActive(open);
        Refresh();
        if (wasOpen && !open)
        {
            OnClosed?.Invoke();
        }
    }

    private void Refresh()
    {
        bool muted = EngineRuntime.Current?.GetSystem<AudioSystem>().muted ?? false;
        if (muteLabel is not null)
        {
            muteLabel.text = muted ? mutedText : soundOnText;
        }

        if (muteImage is not null)
        {
            muteImage.color = muted ? mutedColor : soundOnColor;
        }
    }
}

using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// The pause menu: Escape or the gamepad's Start opens it, and so does the window losing the focus.
/// While it is open the game's time stands still (units, tweens, routines, sounds, the night's
/// clocks); the menu itself animates in real time. Resume goes back to the game, Settings opens the
/// settings screen above it, Quit ends the game the way closing the window does (progress saved).
/// </summary>
[ContentType]
public sealed class PauseMenu : Component
{
    /// <summary>The menu's window (a child of this object), inactive while closed.</summary>
    public SceneObject? window;

    /// <summary>Faded in when the menu opens.</summary>
    public GroupOpacity? fade;
    public UIButton? resumeButton;
    public UIButton? settingsButton;
    public UIButton? quitButton;
    public SettingsPanel? settings;
    public Key openKey = Key.Escape;

    /// <summary>Real seconds of the fade-in.</summary>
    public float fadeDuration = 0.18f;

    /// <summary>Open the menu when the window loses the focus.</summary>
    public bool pauseOnFocusLoss = true;

    private bool wasFocused = true;
    private bool pausedByMenu;
    private SettingsPanel? panel;

    public bool isOpen => window is not null && window.activeSelf;

    public void Open()
    {
        if (window is null || isOpen)
        {
            return;
        }

        transform.SetAsLastSibling();
        window.SetActive(true);
        if (!Time.isPaused)
        {
            Time.isPaused = true;
            pausedByMenu = true;
        }

        if (fade is not null)
        {
            fade.opacity = 0.3f;
            Tween.To(() => fade.opacity, v => fade.opacity = v, 1f, fadeDuration).SetUpdate(true).SetEase(Ease.OutQuad).SetLink(sceneObject);
        }
    }

    public void Resume()
    {
        if (window is null || !isOpen)
        {
            return;
        }

        if (panel is not null && panel.isOpen)
        {
            panel.Close();
        }

        window.SetActive(false);
        if (pausedByMenu)
        {
            Time.isPaused = false;
            pausedByMenu = false;
        }
    }

    public void OpenSettings() => panel?.Open();

    /// <summary>Ends the game as closing the window does: the host quits after this frame and saves.</summary>
    public void Quit()
    {
        Log.Info("Quit from the pause menu.");
        Application.Quit();
    }

    protected override void Awake()
    {
        if (window is null)
        {
            Log.Error($"PauseMenu on '{name}' has no window to show.");
        }

        // The settings screen is a sibling template on the same canvas.
        panel = settings ?? transform.parent?.sceneObject.GetComponentInChildren<SettingsPanel>(includeInactive: true);
        UIButtonHooks.Hook(resumeButton, Resume, true);
        UIButtonHooks.Hook(settingsButton, OpenSettings, true);
        UIButtonHooks.Hook(quitButton, Quit, true);
        window?.SetActive(false);
    }

    protected override void Update()
    {
        bool focused = Application.isFocused;
        if (pauseOnFocusLoss && wasFocused && !focused)
        {
            Open();
        }

        wasFocused = focused;
        bool key = Input.GetKeyDown(openKey);
        bool start = Input.GetButtonDown(GamepadButton.Start);
        if (!key && !start)
        {
            return;
        }

        if (isOpen && (start || panel is null || !panel.isOpen))
        {
            Resume();
        }
        else if (!isOpen && (panel is null || !panel.isOpen))
        {
            Open();
        }
    }

    protected override void OnDestroy()
    {
        UIButtonHooks.Hook(resumeButton, Resume, false);
        UIButtonHooks.Hook(settingsButton, OpenSettings, false);
        UIButtonHooks.Hook(quitButton, Quit, false);

        // A scene that goes while the menu is open must not leave the next one frozen.
        if (pausedByMenu)
        {
            Time.isPaused = false;
        }
    }
}

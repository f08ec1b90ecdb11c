using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// The day screen's bottom button panel; the third button starts selected. Screen switches never
/// deactivate it (its show and hide never complete); it fades out on every screen that does not list
/// it, so that it never lies over the night HUD or a night's card and its continue button. The king's
/// screen keeps it too: its buttons lead between the king's items, the forge and the kingdom.
/// </summary>
[ContentType]
public sealed class UIMainPanel : UINode
{
    public List<UIMainPanelButton> buttons = [];

    public HorizontalLayoutGroup? buttonGroup;

    public GroupOpacity? canvasGroup;

    /// <summary>World height the panel drops to when it is switched off.</summary>
    public float disablePosition = -80f;

    private const int selectedButton = 2;

    private UIController? controller;
    private bool isActivePanel = true;

    /// <summary>The panel is up (switched on); <see cref="SwitchActivationPanel"/> drops it and brings it back.</summary>
    public bool IsActivePanel => isActivePanel;

    public override void Show(Action? callback)
    {
    }

    public override void Hide(Action? callback)
    {
    }

    /// <summary>Selects one button (a negative value selects none).</summary>
    public void SetActiveButton(int value)
    {
        foreach (var button in buttons)
        {
            button.IsActivate(false);
        }

        if (value < 0)
        {
            return;
        }

        if (value >= buttons.Count)
        {
            Log.Error($"Button panel '{name}' has {buttons.Count} buttons; button {value} cannot be selected.");
            return;
        }

        buttons[value].IsActivate(true);
    }

    public void SwitchActivationPanel()
    {
        isActivePanel = !isActivePanel;
        var p = transform.position;
        if (isActivePanel)
        {
            SetOpacity(1f);
            SetActiveButton(selectedButton);
            transform.position = p with { Y = 0f };
        }
        else
        {
            foreach (var button in buttons)
            {
                button.IsActivate(false);
            }

            transform.position = p with { Y = disablePosition };
        }
    }

    protected override void Awake() => SetActiveButton(selectedButton);

    protected override void OnEnable()
    {
        controller = UIController.Instance;
        if (controller is not null)
        {
            controller.OnScreenSwitched += ScreenSwitched;
        }
    }

    protected override void OnDisable()
    {
        if (controller is not null)
        {
            controller.OnScreenSwitched -= ScreenSwitched;
        }
    }

    private void ScreenSwitched(UIScreen? screen) =>
        SetOpacity(screen is UIPlayerInfo || (screen is not null && screen.Nodes.Contains(typeof(UIMainPanel))) ? 1f : 0f);

    private void SetOpacity(float opacity)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.opacity = opacity;
        }
    }
}

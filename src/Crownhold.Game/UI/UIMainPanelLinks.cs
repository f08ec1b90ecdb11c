using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// Where the day screen's panel buttons lead: the king's items (the equipment tab), the forge (the
/// fuse tab) and back to the kingdom. The button of the place on screen is selected and does not
/// answer; the king's buttons show only while the day screen offers its KING button (the tutorial
/// hides it until the king may open his screen).
/// </summary>
[ContentType]
public sealed class UIMainPanelLinks : Component
{
    public UIMainPanel? panel;
    public UIMainScreen? dayScreen;
    public UIButton? itemsButton;
    public UIButton? forgeButton;
    public UIButton? kingdomButton;

    private UIController? controller;
    private UIPlayerInfo? playerInfo;

    public void OpenItems() => OpenKingScreen(UIPlayerInfo.Mode.Equipment);

    public void OpenForge() => OpenKingScreen(UIPlayerInfo.Mode.Fuse);

    public void OpenKingdom()
    {
        CloseItemPopup();
        if (controller?.GetCurrentScreen() is UIPlayerInfo screen)
        {
            screen.Back();
        }
    }

    protected override void Awake()
    {
        Bind(itemsButton, OpenItems);
        Bind(forgeButton, OpenForge);
        Bind(kingdomButton, OpenKingdom);
    }

    protected override void OnEnable()
    {
        controller = UIController.Instance;
        if (controller is not null)
        {
            controller.OnScreenSwitched += ScreenSwitched;
            ScreenSwitched(controller.GetCurrentScreen());
        }
    }

    protected override void OnDisable()
    {
        if (controller is not null)
        {
            controller.OnScreenSwitched -= ScreenSwitched;
        }

        if (playerInfo is not null)
        {
            playerInfo.OnModeUpdated -= ModeUpdated;
            playerInfo = null;
        }
    }

    protected override void LateUpdate()
    {
        bool kingOpen = dayScreen?.PlayerInfoButton is not { } king || king.activeSelf || controller?.GetCurrentScreen() is UIPlayerInfo;
        SetShown(itemsButton, kingOpen);
        SetShown(forgeButton, kingOpen);
    }

    private static void Bind(UIButton? button, Action action)
    {
        if (button is not null)
        {
            button.OnClick += action;
        }
    }

    private static void SetShown(UIButton? button, bool shown)
    {
        if (button is not null && button.sceneObject.activeSelf != shown)
        {
            button.sceneObject.SetActive(shown);
        }
    }

    // The panel draws above an open item popup: leaving through it closes the popup first, as its back button would.
    private void CloseItemPopup()
    {
        if (controller is null)
        {
            return;
        }

        foreach (var screen in controller.ScreenStack)
        {
            if (screen is UIItemInfoPopup popup && popup.sceneObject.activeSelf)
            {
                popup.Back();
                return;
            }
        }
    }

    private void OpenKingScreen(UIPlayerInfo.Mode mode)
    {
        CloseItemPopup();
        if (controller is null)
        {
            return;
        }

        var screen = controller.GetCurrentScreen() as UIPlayerInfo ?? controller.SwitchScreen<UIPlayerInfo>();
        if (screen.CurrentMode == mode)
        {
            return;
        }

        if (mode == UIPlayerInfo.Mode.Fuse)
        {
            screen.SwitchToFuse();
        }
        else
        {
            screen.SwitchToEquipment();
        }
    }

    private void ScreenSwitched(UIScreen? screen)
    {
        if (screen is UIPlayerInfo info)
        {
            if (playerInfo != info)
            {
                if (playerInfo is not null)
                {
                    playerInfo.OnModeUpdated -= ModeUpdated;
                }

                playerInfo = info;
                info.OnModeUpdated += ModeUpdated;
            }

            ModeUpdated(info.CurrentMode);
        }
        else if (screen is UIMainScreen)
        {
            Select(kingdomButton);
        }
    }

    private void ModeUpdated(UIPlayerInfo.Mode mode) => Select(mode == UIPlayerInfo.Mode.Fuse ? forgeButton : itemsButton);

    // The selected button is the place on screen: it stays lit and does not answer.
    private void Select(UIButton? selected)
    {
        if (panel is null || selected is null)
        {
            return;
        }

        int index = -1;
        for (int i = 0; i < panel.buttons.Count; i++)
        {
            if (panel.buttons[i].sceneObject == selected.sceneObject)
            {
                index = i;
            }
        }

        panel.SetActiveButton(index);
        foreach (var button in new[] { itemsButton, forgeButton, kingdomButton })
        {
            if (button is not null)
            {
                button.interactable = button != selected;
            }
        }
    }
}

using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>A button of the day screen's panel: wider, with its selected look, while it is selected.</summary>
[ContentType]
public sealed class UIMainPanelButton : Component
{
    public LayoutElement? layoutElement;

    /// <summary>The look while selected.</summary>
    public SceneObject? activeState;

    /// <summary>The look while not selected.</summary>
    public SceneObject? inactiveState;

    public float buttonActiveWidth = 150f;

    public void IsActivate(bool isActive)
    {
        if (layoutElement is not null)
        {
            layoutElement.enabled = isActive;
            layoutElement.minWidth = isActive ? buttonActiveWidth : 0f;
        }

        activeState?.SetActive(isActive);
        inactiveState?.SetActive(!isActive);
    }
}

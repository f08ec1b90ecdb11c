using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// Switches the screens and shows nodes. This is the plain form the stages need: it finds screens and
/// nodes anywhere under its object and does not yet manage each screen's nodes or an appended stack.
/// </summary>
[ContentType]
public sealed class UIController : SingletonComponent<UIController>
{
    private UIScreen? currentScreen;

    public event Action<UIScreen?>? OnScreenSwitched;

    /// <summary>Makes the screen of that class the current one.</summary>
    public T? SwitchScreen<T>(Action? callback = null)
        where T : UIScreen
    {
        var target = GetScreen<T>();
        if (target is null)
        {
            Log.Error($"No screen {typeof(T).Name} under the UI controller.");
            return null;
        }

        if (currentScreen is not null && currentScreen != target && !currentScreen.IsDestroyed)
        {
            var old = currentScreen;
            old.Hide(() =>
            {
                old.sceneObject.SetActive(false);
                Open(target, callback);
            });
        }
        else
        {
            Open(target, callback);
        }

        OnScreenSwitched?.Invoke(currentScreen);
        return target;
    }

    /// <summary>Activates the node of that class and shows it.</summary>
    public void ShowNode<T>()
        where T : UINode
    {
        var node = GetComponentInChildren<T>(includeInactive: true);
        if (node is null)
        {
            Log.Error($"No node {typeof(T).Name} under the UI controller.");
            return;
        }

        node.sceneObject.SetActive(true);
        node.Show(null);
    }

    public T? GetScreen<T>()
        where T : UIScreen => GetComponentInChildren<T>(includeInactive: true);

    public UIScreen? GetCurrentScreen() => currentScreen;

    private void Open(UIScreen target, Action? callback)
    {
        target.sceneObject.SetActive(true);
        target.Show(callback);
        currentScreen = target;
    }
}

using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// Keeps one screen current (others may be appended above it) and shows exactly the nodes that the
/// newest switched or appended screen declares. Screens and nodes are the direct children of two
/// authored groups and are looked up by their exact class.
/// </summary>
[ContentType]
public sealed partial class UIController : SingletonComponent<UIController>
{
    /// <summary>Parent whose direct children are the screens.</summary>
    public Transform? screensGroup;

    /// <summary>Parent whose direct children are the nodes.</summary>
    public Transform? nodesGroup;

    private readonly List<KeyValuePair<Type, UIScreen>> screens = [];
    private readonly List<KeyValuePair<Type, UINode>> nodes = [];
    private readonly List<UIScreen> screenStack = [];
    private UIScreen? currentScreen;
    private bool registered;

    public event Action<UIScreen?>? OnScreenSwitched;

    public event Action<UIScreen>? OnScreenAppended;

    public event Action<UIScreen>? OnScreenRemoved;

    /// <summary>The screens appended so far, in order (removal keeps them listed).</summary>
    public IReadOnlyList<UIScreen> ScreenStack => screenStack;

    /// <summary>Makes the screen of class T current: nodes first, then hide the old one and show the new.</summary>
    public T SwitchScreen<T>(Action? callback = null)
        where T : UIScreen
    {
        var target = (T)FindScreen(typeof(T));
        UpdateScreenNodes(target);
        if (currentScreen is not null)
        {
            var old = currentScreen;
            old.Hide(() =>
            {
                old.sceneObject.SetActive(false);
                target.sceneObject.SetActive(true);
                target.Show(() => callback?.Invoke());
                currentScreen = target;
            });
        }
        else
        {
            target.sceneObject.SetActive(true);
            target.Show(() => callback?.Invoke());
            currentScreen = target;
        }

        OnScreenSwitched?.Invoke(currentScreen);
        return target;
    }

    /// <summary>Shows the screen of class T above the current one; null (with an error line) if it is current.</summary>
    public T? AppendScreen<T>(Action? callback = null)
        where T : UIScreen
    {
        var screen = (T)FindScreen(typeof(T));
        if (screen == currentScreen)
        {
            Log.Error("Trying to append active screen");
            return null;
        }

        screenStack.Add(screen);
        screen.transform.SetAsLastSibling();
        screen.sceneObject.SetActive(true);
        screen.Show(() => callback?.Invoke());
        UpdateScreenNodes(screen);
        OnScreenAppended?.Invoke(screen);
        return screen;
    }

    /// <summary>Hides the first appended screen of exactly class T; nothing if none was appended.</summary>
    public void RemoveScreen<T>(Action? callback = null)
        where T : UIScreen
    {
        UIScreen? screen = null;
        foreach (var s in screenStack)
        {
            if (s.GetType() == typeof(T))
            {
                screen = s;
                break;
            }
        }

        if (screen is null)
        {
            return;
        }

        screen.Hide(() =>
        {
            screen.sceneObject.SetActive(false);
            callback?.Invoke();
        });
        OnScreenRemoved?.Invoke(screen);
    }

    public void ShowNode<T>()
        where T : UINode
    {
        var node = (T)FindNode(typeof(T));
        node.sceneObject.SetActive(true);
        node.Show(null);
    }

    public T GetNode<T>()
        where T : UINode => (T)FindNode(typeof(T));

    public bool HasNode<T>()
        where T : UINode
    {
        EnsureRegistered();
        foreach (var (type, _) in nodes)
        {
            if (type == typeof(T))
            {
                return true;
            }
        }

        return false;
    }

    public T GetScreen<T>()
        where T : UIScreen => (T)FindScreen(typeof(T));

    /// <summary>The current screen as T (it must be one), or null when there is none.</summary>
    public T? GetCurrentScreen<T>()
        where T : UIScreen => currentScreen is null ? null : (T)currentScreen;

    public UIScreen? GetCurrentScreen() => currentScreen;

    protected override void Awake() => Register();

    private void EnsureRegistered()
    {
        if (!registered)
        {
            Register();
        }
    }

    private void Register()
    {
        registered = true;
        FindCanvas();
        screens.Clear();
        nodes.Clear();
        if (screensGroup is not null)
        {
            foreach (var child in screensGroup.Children)
            {
                var screen = child.sceneObject.GetComponent<UIScreen>();
                if (screen is not null)
                {
                    AddUnique(screens, screen.GetType(), screen);
                }
            }
        }

        if (nodesGroup is not null)
        {
            foreach (var child in nodesGroup.Children)
            {
                var node = child.sceneObject.GetComponent<UINode>();
                if (node is not null)
                {
                    AddUnique(nodes, node.GetType(), node);
                }
            }
        }
    }

    private static void AddUnique<T>(List<KeyValuePair<Type, T>> map, Type type, T value)
        where T : Component
    {
        foreach (var (existing, _) in map)
        {
            if (existing == type)
            {
                Log.Error($"Two UI elements of class {type.Name}; '{value.name}' is ignored");
                return;
            }
        }

        map.Add(new(type, value));
    }

    private void UpdateScreenNodes(UIScreen screen)
    {
        var wanted = screen.Nodes;
        foreach (var (type, node) in nodes)
        {
            bool declared = false;
            foreach (var t in wanted)
            {
                if (t == type)
                {
                    declared = true;
                    break;
                }
            }

            if (declared)
            {
                if (!node.sceneObject.activeSelf)
                {
                    node.sceneObject.SetActive(true);
                    node.Show(null);
                }
            }
            else if (node.sceneObject.activeSelf)
            {
                node.Hide(() => node.sceneObject.SetActive(false));
            }
        }
    }

    private UIScreen FindScreen(Type type)
    {
        EnsureRegistered();
        foreach (var (t, screen) in screens)
        {
            if (t == type)
            {
                return screen;
            }
        }

        throw new InvalidOperationException($"No screen of class {type.Name} is registered with the UI controller.");
    }

    private UINode FindNode(Type type)
    {
        EnsureRegistered();
        foreach (var (t, node) in nodes)
        {
            if (t == type)
            {
                return node;
            }
        }

        throw new InvalidOperationException($"No node of class {type.Name} is registered with the UI controller.");
    }

    partial void FindCanvas();
}

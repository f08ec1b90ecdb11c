using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// A key binding button of the settings screen: pressed, it waits for the next key and binds it to
/// its direction of the king's steering (Escape gives up). A key bound elsewhere swaps places.
/// </summary>
[ContentType]
public sealed class SettingsPanelKeyBinding : Component
{
    public MoveDirection direction;
    public UIButton? button;
    public UIText? label;
    public string caption = "Up";
    public string waitingText = "Press a key";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Waiting for the key to bind.</summary>
    public bool isWaiting { get; private set; }

    protected override void Awake()
    {
        if (button is not null)
        {
            button.OnClick += StartWaiting;
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        if (!isWaiting)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Input.ConsumeKey(Key.Escape);
            StopWaiting();
            return;
        }

        foreach (var key in AllKeys)
        {
            if (key != Key.None && Input.GetKeyDown(key) && !MoveBindings.IsReserved(key))
            {
                Bindings()?.Set(direction, key);
                StopWaiting();
                foreach (var row in transform.parent?.sceneObject.GetComponentsInChildren<SettingsPanelKeyBinding>() ?? [])
                {
                    row.Refresh();
                }

                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        if (button is not null)
        {
            button.OnClick -= StartWaiting;
        }
    }

    public void Refresh()
    {
        if (label is not null)
        {
            label.text = isWaiting ? waitingText : caption + ": " + (Bindings()?.Get(direction) ?? MoveBindings.DefaultKey(direction));
        }
    }

    private static MoveBindings? Bindings() => EngineRuntime.Current?.GetSystem<MoveBindings>();

    private static UIFocusNavigator? Navigator() => EngineRuntime.Current?.GetSystem<UISystem>().focus;

    private void StartWaiting()
    {
        isWaiting = true;

        // The arrows, Enter and Tab must not move the focus while the key is awaited.
        if (Navigator() is { } n)
        {
            n.suspended = true;
        }

        Refresh();
    }

    private void StopWaiting()
    {
        if (!isWaiting)
        {
            return;
        }

        isWaiting = false;
        if (Navigator() is { } n)
        {
            n.suspended = false;
        }

        Refresh();
    }
}

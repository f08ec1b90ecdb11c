using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>A pressable control: press, release and click events, shrinking and tinting while held.</summary>
[ContentType]
public sealed class UIButton : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
{
    public bool interactable = true;

    /// <summary>The scale of the button while it is held.</summary>
    public float pressedScale = 0.92f;

    /// <summary>Multiplied into the target graphic's colour while held.</summary>
    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>Multiplied into the target graphic's colour while not interactable.</summary>
    public Color disabledTint = new(0.6f, 0.6f, 0.6f, 0.8f);

    /// <summary>The graphic that shows the tints (the object's own image when not set).</summary>
    public UIGraphic? targetGraphic;

    private Vector3 restScale = Vector3.One;
    private Color restColor = Color.white;
    private bool tintApplied;

    public event Action? OnClick;

    public event Action? OnPress;

    public event Action? OnRelease;

    /// <summary>Held down by a pointer right now.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Raises the click as if the player had clicked (when interactable).</summary>
    public void Click()
    {
        if (CanAct())
        {
            OnClick?.Invoke();
        }
    }

    /// <summary>
    /// A press and release from the keyboard or a gamepad: the same press, release and click events as
    /// a pointer's, and the UI click sound (when interactable).
    /// </summary>
    public void Submit()
    {
        if (!CanAct())
        {
            return;
        }

        EngineRuntime.Current?.FindSystem<UISystem>()?.RaiseButtonPressed(this);
        OnPress?.Invoke();
        OnRelease?.Invoke();
        Click();
    }

    public void OnPointerPress(PointerEventData e)
    {
        if (!CanAct())
        {
            return;
        }

        isPressed = true;
        restScale = transform.localScale;
        transform.localScale = restScale * pressedScale;
        var g = Graphic();
        if (g is not null)
        {
            restColor = g.color;
            g.color = restColor * pressedTint;
            tintApplied = true;
        }

        OnPress?.Invoke();
        EngineRuntime.Current?.FindSystem<UISystem>()?.RaiseButtonPressed(this);
    }

    public void OnPointerRelease(PointerEventData e)
    {
        if (!isPressed)
        {
            return;
        }

        Restore();
        OnRelease?.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Click();

    protected override void OnDisable()
    {
        if (isPressed)
        {
            Restore();
        }
    }

    private void Restore()
    {
        isPressed = false;
        transform.localScale = restScale;
        var g = Graphic();
        if (g is not null && tintApplied)
        {
            g.color = restColor;
        }

        tintApplied = false;
    }

    private bool CanAct() => interactable && isActiveAndEnabled;

    private UIGraphic? Graphic() => targetGraphic ?? GetComponent<UIGraphic>();
}

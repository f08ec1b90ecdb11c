using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.UI;

/// <summary>
/// One bar on the canvas: hidden until its owner's health first changes, then popped in; the main fill
/// drops at once and a white trailing fill follows half a second later, showing what the hit took.
/// </summary>
[ContentType]
public sealed class UIHealthBar : Component
{
    public const float FillSeconds = 0.1f;
    public const float TrailDelay = 0.5f;
    public const float TrailSeconds = 0.5f;
    public const float ScaleSeconds = 0.25f;

    /// <summary>The current health.</summary>
    public UIImage? fillBar;

    /// <summary>The trailing health, drawn behind the fill.</summary>
    public UIImage? secondBar;

    private readonly List<UIImage> images = [];
    private HealthBar? healthBar;
    private bool showing;
    private UIRect? rectTransform;
    private UIRect? canvasRectT;
    private Vector2 offset;
    private Tween? tween;
    private Func<float>? getFill;
    private Action<float>? setFill;
    private Func<float>? getTrail;
    private Action<float>? setTrail;

    public HealthBar? HealthBar => healthBar;

    public bool Showing => showing;

    public UIRect? RectTransform => rectTransform;

    public void Setup(HealthBar bar)
    {
        images.Clear();
        sceneObject.GetComponentsInChildren(images, includeInactive: true);
        healthBar = bar;
        bar.OnHealthUpdate += HealthBar_OnHealthUpdate;
        transform.localScale = Vector3.Zero;
        if (fillBar is not null)
        {
            fillBar.color = bar.Color;
        }

        rectTransform = GetComponent<UIRect>();
        if (rectTransform is not null)
        {
            // Anchors meet on this bar, so its size is its size delta.
            rectTransform.sizeDelta = new Vector2(bar.SizeX, bar.SizeY);
        }

        canvasRectT = GetComponentInParent<Canvas>()?.rect;
        offset = bar.Offset;
    }

    public void Show()
    {
        tween?.Complete();
        tween = transform.TweenScale(1f, ScaleSeconds).SetEase(Ease.OutCirc);
        showing = true;
    }

    public void Hide(Action? callback)
    {
        tween?.Complete();
        tween = transform.TweenScale(0f, ScaleSeconds).SetEase(Ease.InCirc);
        if (callback is not null)
        {
            tween.OnComplete(callback);
        }

        showing = false;
    }

    /// <summary>Follows the owner on screen.</summary>
    public void Place()
    {
        if (rectTransform is not null && Exists(healthBar))
        {
            rectTransform.anchoredPosition = UIController.WorldToCanvasPosition(healthBar!.transform.position) + offset;
        }
    }

    // After every update of the frame, so the bar never lags its owner (a hiding bar keeps following
    // too). A bar hidden away (scale 0: nothing drawn, nothing to click) waits: it is placed again in
    // the frame it shows, before anything is drawn.
    protected override void LateUpdate()
    {
        if (showing || transform.localScale != Vector3.Zero)
        {
            Place();
        }
    }

    protected override void OnDisable()
    {
        if (healthBar is not null)
        {
            healthBar.OnHealthUpdate -= HealthBar_OnHealthUpdate;
        }
    }

    private void HealthBar_OnHealthUpdate(HealthInfo info)
    {
        if (!showing)
        {
            Show();
        }

        float to = info.currentHealth / info.maxHealth;
        if (fillBar is { } fill)
        {
            getFill ??= () => fill.fillAmount;
            setFill ??= f => fill.fillAmount = f;
            Tween.To(getFill, setFill, to, FillSeconds).SetEase(Ease.OutCubic).SetTarget(fill);
        }

        if (secondBar is { } trail)
        {
            getTrail ??= () => trail.fillAmount;
            setTrail ??= f => trail.fillAmount = f;
            Tween.To(getTrail, setTrail, to, TrailSeconds).SetDelay(TrailDelay).SetEase(Ease.OutSine).SetTarget(trail);
        }
    }
}

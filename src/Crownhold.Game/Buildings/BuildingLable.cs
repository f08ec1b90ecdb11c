/*
 * Fills the texts of a building's label, pops the label in and out by tweening its scale, and
 * plays a short hint above it. Awake finds the canvas and sets the rotation once. ShowLable and
 * HideLable drive the same transform scale, so each kills the running tween before starting its
 * own. The canvas is enabled as soon as a show begins but disabled only when a hide tween
 * completes. The hint has its own sequence and does not depend on either.
 */
using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Player;

namespace Crownhold.Game.Buildings;

/// <summary>
/// The floating label over a building: its name, the level the next upgrade reaches, the coins still
/// needed, and a short rising hint. A world-space canvas turned to the camera.
/// </summary>
[ContentType]
public sealed class BuildingLable : Component
{
    public UIText? nameText;
    public UIText? levelText;
    public UIText? priceText;
    public UIText? infoText;

    /// <summary>How far the hint rises.</summary>
    public float infoMove = 0.5f;

    /// <summary>The hint's start position on the label.</summary>
    public Vector3 startInfoPosition = Vector3.Zero;

    public SceneObject? priceGroup;

    /// <summary>Shown instead of the price at the maximum level.</summary>
    public SceneObject? nameArrow;

    /// <summary>The label's shown scale.</summary>
    public Vector3 startScale = Vector3.One;

    private Sequence? infoSequence;
    private Tween? hideTween;
    private Canvas? canvas;

    /// <summary>
    /// Stays true while the hide tween runs, because the canvas goes off only at its end. Without a
    /// canvas the object's active state answers instead.
    /// </summary>
    public bool IsShown => canvas?.enabled ?? sceneObject.activeSelf;

    public void SetupLable(string newName, int newLevel, int newPrice)
    {
        SetText(nameText, newName);
        SetText(priceText, newPrice.ToString(CultureInfo.InvariantCulture));
        // A level of -1 marks the maximum; any other number is printed as is, so 3 reads "lvl3".
        if (newLevel == -1)
        {
            SetText(levelText, "max");
            priceGroup?.SetActive(false);
            nameArrow?.SetActive(true);
        }
        else
        {
            SetText(levelText, "lvl" + newLevel.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void UpdatePriceText(int newPrice) => SetText(priceText, newPrice.ToString(CultureInfo.InvariantCulture));

    public void ShowLable()
    {
        // Finishing a running hide with its callback disables the canvas now, before it is enabled
        // below, so no late callback can blank the new label.
        if (hideTween is { isActive: true })
        {
            hideTween.Complete(withCallbacks: true);
        }

        hideTween = null;
        SetCanvas(true);
        Tween.Kill(transform);
        transform.localScale = Vector3.Zero;
        transform.TweenScale(startScale, 0.2f).SetEase(Ease.OutBack);
    }

    public void HideLable()
    {
        Tween.Kill(transform);
        // Snaps to full size first, so a hide that interrupts a show still shrinks from the whole
        // label.
        transform.localScale = startScale;
        hideTween = transform.TweenScale(0f, 0.2f).SetEase(Ease.InBack).OnComplete(() => SetCanvas(false));
    }

    /// <summary>A short hint that rises and fades: "upgrade " and what to upgrade first.</summary>
    public void ShowInfo(string value)
    {
        // Two sequences at once would fight over the same alpha and position.
        infoSequence?.Kill();
        if (infoText is null)
        {
            return;
        }

        var text = infoText;
        text.text = "upgrade " + value;
        text.color = text.color with { a = 0f };
        var rect = text.sceneObject.GetComponent<UIRect>();
        var start = new Vector2(startInfoPosition.X, startInfoPosition.Y);
        if (rect is not null)
        {
            rect.anchoredPosition = start;
        }

        var fadeIn = Tween.To(() => text.color.a, a => text.color = text.color with { a = a }, 1f, 0.2f);
        var rise = Tween.To(
            () => rect?.anchoredPosition.Y ?? 0f,
            y =>
            {
                if (rect is not null)
                {
                    rect.anchoredPosition = rect.anchoredPosition with { Y = y };
                }
            },
            startInfoPosition.Y + infoMove,
            0.8f);
        var fadeOut = Tween.To(() => text.color.a, a => text.color = text.color with { a = a }, 0f, 0.5f);
        infoSequence = Tween.Sequence().SetLink(sceneObject);
        // The fade-in (0 to 0.2 s) and the rise (0 to 0.8 s) start together; the fade-out is
        // placed at 0.6 s and overlaps the end of the rise, so the hint is gone after 1.1 s.
        infoSequence.Append(fadeIn).Join(rise).Insert(0.6f, fadeOut);
    }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        var rig = CameraController.Instance;
        if (rig is not null && rig.transform.childCount > 0)
        {
            var forward = rig.transform.GetChild(0).forward;
            // A zero vector gives no direction to look along, so the authored rotation is kept.
            if (forward.LengthSquared() > 0f)
            {
                transform.rotation = Rotations.LookRotation(forward, Vector3.UnitY);
            }
        }
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private void SetCanvas(bool value)
    {
        if (canvas is not null)
        {
            canvas.enabled = value;
        }
    }
}

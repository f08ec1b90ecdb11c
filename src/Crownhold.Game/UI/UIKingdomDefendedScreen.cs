using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Audio;

namespace Crownhold.Game.UI;

/// <summary>
/// The card shown once the tutorial kingdom's last night is won: it fades in, its texts, emblem and glow
/// spring up one after another behind turning rays, and its continue button leads to the main kingdom.
/// </summary>
[ContentType]
public sealed class UIKingdomDefendedScreen : UIScreen
{
    public UIRect? rays;

    public UIRect? congratulationsText;

    public UIRect? emblem;

    public UIRect? glow;

    public UIRect? defendedKingdomText;

    public UIRect? continueButton;

    /// <summary>Fades the whole card in.</summary>
    public GroupOpacity? group;

    public SoundData? onOpenSound;

    /// <summary>Called by <see cref="Close"/>; set by the night stage.</summary>
    public Action? OnClose;

    private const float raysDegreesPerSecond = 45f;
    private const float springSeconds = 0.5f;

    private Sequence? sequence;
    private bool closed;

    /// <summary>True once the continue button has sprung up.</summary>
    public bool CanContinue { get; private set; }

    /// <summary>Bound to the continue button; only the first press counts.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        FlowAnalytics.Send(FlowSteps.PlayerClickedNextOnCompletionPopup, FlowSteps.PlayerClickedNextOnCompletionPopupId);
        OnClose?.Invoke();
    }

    public override void Show(Action? callback) => callback?.Invoke();

    public override void Hide(Action? callback) => callback?.Invoke();

    protected override void Awake()
    {
        if (continueButton?.GetComponent<UIButton>() is { } button)
        {
            button.OnClick += Close;
        }
    }

    protected override void OnEnable()
    {
        FlowAnalytics.Send(FlowSteps.PlayerSawCompletionPopup, FlowSteps.PlayerSawCompletionPopupId);
        closed = false;
        CanContinue = false;
        Shrink(glow);
        Shrink(emblem);
        Shrink(continueButton);
        Shrink(congratulationsText);
        Shrink(defendedKingdomText);
        if (group is not null)
        {
            group.opacity = 0f;
        }

        if (onOpenSound is not null)
        {
            SoundManager.Instance?.PlaySound(onOpenSound, Vector3.Zero);
        }

        sequence?.Kill();
        var s = Tween.Sequence().SetLink(this);
        s.Append(FadeGroup());
        s.Append(Spring(congratulationsText));
        s.Append(Spring(emblem));
        s.Append(Spring(glow));
        s.Append(Spring(defendedKingdomText));
        s.AppendInterval(1f);
        s.Append(Spring(continueButton));
        s.AppendCallback(() => CanContinue = true);
        sequence = s;
    }

    protected override void Update()
    {
        if (rays is not null)
        {
            float radians = raysDegreesPerSecond * Time.deltaTime * (MathF.PI / 180f);
            rays.transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
        }

        if (CanContinue && ContinueKeys.Pressed())
        {
            Close();
        }
    }

    private Tween FadeGroup()
    {
        if (group is null)
        {
            return Tween.Sequence().AppendInterval(springSeconds);
        }

        var g = group;
        return Tween.To(() => g.opacity, o => g.opacity = o, 1f, springSeconds).SetTarget(g);
    }

    private static Tween Spring(UIRect? part) =>
        part is null
            ? Tween.Sequence().AppendInterval(springSeconds)
            : part.transform.TweenScale(1f, springSeconds).SetEase(Ease.OutElastic, 1.2f, 0.4f);

    private static void Shrink(UIRect? part) => part?.transform.localScale = Vector3.Zero;
}

using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Player;

namespace Crownhold.Game.UI;

/// <summary>The reload gauge of the night HUD: it pops up while the bow reloads and fills over the reload.</summary>
[ContentType]
public sealed class UIAbilityNode : UINode
{
    public UIImage? group;

    public UIImage? chargeBar;

    public Color charging = Color.white;

    public Color charged = Color.white;

    private const float popSeconds = 0.25f;

    private PlayerShooting? playerAttack;

    public override void Show(Action? callback)
    {
        callback?.Invoke();
        playerAttack = Level.Instance?.PlayerMovement?.GetComponentInChildren<PlayerShooting>(includeInactive: true);
        transform.localScale = System.Numerics.Vector3.Zero;
        if (playerAttack?.Weapon is { } weapon)
        {
            // The node is shown every night: listen once, not once per night.
            weapon.OnReloadStart -= Weapon_OnReloadStart;
            weapon.OnReloadStart += Weapon_OnReloadStart;
        }
    }

    public override void Hide(Action? callback) => callback?.Invoke();

    /// <summary>A reload of the given seconds has started.</summary>
    public void Weapon_OnReloadStart(float duration)
    {
        var bar = chargeBar;
        if (bar is null)
        {
            return;
        }

        Tween.Kill(transform);
        Tween.Kill(bar);
        bar.fillAmount = 0f;
        transform.TweenScale(1f, popSeconds).SetEase(Ease.OutCirc);
        Tween.To(() => bar.fillAmount, f => bar.fillAmount = f, 1f, duration)
            .SetTarget(bar)
            .SetEase(Ease.Linear)
            .OnComplete(() => transform.TweenScale(0f, popSeconds).SetEase(Ease.InCirc));
    }
}

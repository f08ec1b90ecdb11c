using Crownhold.Engine.Core;
using Crownhold.Game.Analytics;

namespace Crownhold.Game.UI;

/// <summary>The card shown when the tutorial kingdom's last night is won. Its animation comes with the
/// result screens; seeing it and pressing continue are already funnel steps.</summary>
[ContentType]
public sealed class UIKingdomDefendedScreen : UIScreen
{
    /// <summary>Called by <see cref="Close"/>; set by the night stage.</summary>
    public Action? OnClose;

    /// <summary>Bound to the continue button.</summary>
    public void Close()
    {
        FlowAnalytics.Send(FlowSteps.PlayerClickedNextOnCompletionPopup, FlowSteps.PlayerClickedNextOnCompletionPopupId);
        OnClose?.Invoke();
    }

    protected override void OnEnable() =>
        FlowAnalytics.Send(FlowSteps.PlayerSawCompletionPopup, FlowSteps.PlayerSawCompletionPopupId);
}

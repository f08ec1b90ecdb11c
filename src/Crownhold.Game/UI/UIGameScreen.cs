using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The night HUD: an almost empty screen whose content is its nodes.</summary>
[ContentType]
public sealed class UIGameScreen : UIScreen
{
    private static readonly Type[] nodeTypes =
    [
        typeof(CoinBar), typeof(UIHealthBarsNode), typeof(UIAbilityNode), typeof(CrownBar), typeof(UIDamageInfoNode), typeof(UILevelBar),
    ];

    public UIReviveScreen? reviveScreen;

    public override IReadOnlyList<Type> Nodes => nodeTypes;

    public void ReviveScreen() => reviveScreen?.sceneObject.SetActive(true);
}

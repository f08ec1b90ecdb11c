using Crownhold.Engine.Core;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>The end-of-night reward screen. Filling and animating it come with the result screens;
/// for now it only closes.</summary>
public abstract class UIResultScreen : UIScreen
{
    /// <summary>Called by <see cref="Close"/>; set by the night stage.</summary>
    public Action? OnClose;

    private static readonly Type[] nodeTypes = [typeof(CoinBar), typeof(CrownBar)];

    public override IReadOnlyList<Type> Nodes => nodeTypes;

    public void Show(int coin, int gems, IReadOnlyDictionary<ConsumableItem, float> consumables, IReadOnlyList<InventoryItem> items)
    {
        _ = coin;
        _ = gems;
        _ = consumables;
        _ = items;
    }

    /// <summary>Bound to the continue button.</summary>
    public void Close() => OnClose?.Invoke();
}

/// <summary>The won night's rewards.</summary>
[ContentType]
public sealed class UIWinScreen : UIResultScreen
{
}

/// <summary>The lost night's rewards.</summary>
[ContentType]
public sealed class UILoseScreen : UIResultScreen
{
}

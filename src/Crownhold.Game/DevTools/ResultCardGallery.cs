using Crownhold.Engine.Core;
using Crownhold.Game.Items;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools;

/// <summary>
/// Shows the night's cards one after another on a loop, with real items from the catalogue: a victory
/// with many rewards, a defeat with its consolation, then the kingdom-defended card. A showcase for
/// looking at the cards in the window; nothing of the game runs.
/// </summary>
[ContentType]
public sealed class ResultCardGallery : Component
{
    /// <summary>
    /// How many frames each card stays: counted in frames, so that a screenshot at a frame count
    /// finds the same card fully shown on a fast or a slow machine.
    /// </summary>
    public int framesPerCard = 300;

    /// <summary>How many items the victory card pays.</summary>
    public int victoryItems = 5;

    private int shown = -1;
    private int nextAt;

    protected override void Update()
    {
        if (Time.frameCount < nextAt)
        {
            return;
        }

        nextAt = Time.frameCount + framesPerCard;
        shown = (shown + 1) % 3;
        var ui = UIController.Instance;
        var catalogue = ItemManager.Instance;
        if (ui is null || catalogue is null)
        {
            Log.Error("The card gallery needs a UI controller and an item catalogue");
            enabled = false;
            return;
        }

        var scrolls = new Dictionary<ConsumableItem, float>();
        if (catalogue.WeaponScrolls is { } weaponScrolls)
        {
            scrolls[weaponScrolls] = 3.2f;
        }

        switch (shown)
        {
            case 0:
                ui.SwitchScreen<UIWinScreen>().Show(250, 12, scrolls, Items(catalogue, victoryItems));
                break;
            case 1:
                ui.SwitchScreen<UILoseScreen>().Show(40, 3, new Dictionary<ConsumableItem, float>(), []);
                break;
            default:
                ui.SwitchScreen<UIKingdomDefendedScreen>();
                break;
        }
    }

    private static List<InventoryItem> Items(ItemManager catalogue, int count)
    {
        var items = new List<InventoryItem>();
        for (int i = 0; i < count && i < catalogue.rewardItems.Count; i++)
        {
            if (catalogue.rewardItems[i].root.GetComponent<Item>() is { } item)
            {
                items.Add(new InventoryItem(item.PrefabId, i % 5, i));
            }
        }

        return items;
    }
}

using Crownhold.Engine.Analytics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

/// <summary>
/// The real main kingdom from a save that holds the given items and crowns, with the king's screen
/// opened by the day screen's KING button. Grid cells share their template's name, so they are tapped
/// by position, as a finger would.
/// </summary>
internal sealed class KingScreenKingdom : IDisposable
{
    public KingScreenKingdom(IReadOnlyList<InventoryItem> items, IReadOnlyList<(string slot, InventoryItem item)>? worn = null, int crowns = 0, int flowId = 0)
    {
        host = KingdomScenario.StartAtLoader(save: save =>
        {
            // A day past the new land's guided ones: the KING button is free.
            KingdomScenario.PastGuidedDays(save);
            save.SetInt("Crowns", crowns);
            save.SetInt("FlowId", flowId);
            save.SetString(Inventory.SaveKey, ItemRecords.WriteInventory([.. items]));
            if (worn is not null)
            {
                save.SetString(PlayerEquipment.SaveKey, ItemRecords.WriteEquipment([.. worn.Select(w => new KeyValuePair<string, InventoryItem>(w.slot, w.item))]));
            }
        });
        host.Step(3);
        host.runtime.analytics = analytics;
        var day = (UIMainScreen)UIController.Instance!.GetCurrentScreen()!;
        host.Click(KingDriver.PathOf(day.playerInfoButton!));
        screen = (UIPlayerInfo)UIController.Instance.GetCurrentScreen()!;
        host.Step(2);
    }

    public GameHost host { get; }

    public MemoryAnalyticsClient analytics { get; } = new();

    public UIPlayerInfo screen { get; }

    public UIItemInfoPopup popup => UIController.Instance!.GetScreen<UIItemInfoPopup>();

    public Inventory inventory => host.activeScene.FindFirst<Inventory>(includeInactive: true)!;

    public PlayerEquipment equipment => inventory.GetComponent<PlayerEquipment>()!;

    public PlayerShooting shooting => inventory.GetComponent<PlayerShooting>()!;

    public PlayerHealth health => inventory.GetComponent<PlayerHealth>()!;

    public string Saved(string key) => host.runtime.settings.GetString(key, string.Empty);

    /// <summary>The records of the grid cells, in grid order.</summary>
    public List<InventoryItem> Grid() => [.. screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()!.Item!)];

    public UIInventoryCell CellOf(InventoryItem record) => screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()!).Single(c => c.Item == record);

    public void Tap(Component element)
    {
        var at = host.ui.ScreenCenterOf(element.GetComponent<UIRect>()!);
        host.PointerDown(at);
        host.PointerUp(at);
        host.Step();
    }

    public void Tap(SceneObject element) => host.Click(KingDriver.PathOf(element));

    public static bool Shows(SceneObject cell, string child) => cell.transform.Find(child)!.sceneObject.activeSelf;

    public static string Text(SceneObject cell, string child) => cell.transform.Find(child)!.sceneObject.GetComponent<UIText>()!.text;

    /// <summary>The texts of the hints floating now.</summary>
    public List<string> Hints() =>
        [.. UIController.Instance!.GetNode<UIHints>().transform.Children.Select(h => h.sceneObject.GetComponentInChildren<UIText>(includeInactive: true)!.text)];

    public void Dispose() => host.Dispose();
}

using Crownhold.Engine.Analytics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Analytics;
using Crownhold.Game.DevTools;
using Crownhold.Game.Items;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.UI;

/// <summary>The real night cards of the game's canvas, in the card gallery scene with its cycling switched off.</summary>
internal sealed class ResultCards : IDisposable
{
    public readonly GameHost host;
    public readonly MemoryAnalyticsClient analytics = new();

    public ResultCards(int flowId = 0)
    {
        host = TestGame.Host(3, save => save.SetInt(FlowAnalytics.FlowIdKey, flowId), analytics);
        host.LoadScene("dev/result-gallery");
        host.activeScene.FindFirst<ResultCardGallery>()!.enabled = false;
        host.Step();
    }

    public UIController ui => UIController.Instance!;

    public ItemManager catalogue => ItemManager.Instance!;

    public IEnumerable<string> Events(string name) =>
        analytics.events.Where(e => e.name == name).Select(e => string.Join(",", e.parameters.Select(p => $"{p.Key}={p.Value}")));

    /// <summary>A reward item of the catalogue, as a record of that grade and level.</summary>
    public InventoryItem Item(int index, int grade = 0, int level = 0) =>
        new(catalogue.rewardItems[index].root.GetComponent<Item>()!.PrefabId, grade, level);

    public T Switch<T>()
        where T : UIScreen
    {
        var screen = ui.SwitchScreen<T>();
        host.Step();
        return screen;
    }

    public void Dispose() => host.Dispose();
}

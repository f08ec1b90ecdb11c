using Crownhold.Engine.Input;
using Crownhold.Game.Items;
using Crownhold.Game.UI;
using Xunit.Abstractions;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class KingInventoryScenario(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        var driver = new KingDriver(host);
        driver.Build(driver.Site("Castle"));
        host.PressKey(Key.M);
        host.Step(2);
        driver.Build(driver.Site("tower (1)"));
        driver.Build(driver.Site("tower (2)"));
        for (int night = 0; night < 3; night++)
        {
            driver.StartNight();
            var win = driver.HuntUntilWon();
            win.Close();
            host.Step(2);
        }

        var inventory = host.activeScene.FindFirst<Inventory>(includeInactive: true)!;
        output.WriteLine(string.Join("\n", inventory.Items.Select(i => i.ToString())));
        output.WriteLine("crowns " + Crownhold.Game.Core.PlayerInfo.Instance!.Crowns.Value);
        _ = UIController.Instance;
    }
}

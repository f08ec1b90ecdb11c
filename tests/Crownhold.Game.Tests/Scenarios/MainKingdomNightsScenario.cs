/*
 * Wins three nights in a row in the main kingdom and checks that each night's rewards reach the
 * saved inventory and survive a scene reload. Every pass of the loop starts a night, wins it,
 * copies the level's reward pools into running expectations, presses continue and compares these
 * with the save. The order matters: the pools must be read between the win and the continue
 * button, since the item pool is empty afterwards. The reload then has to rebuild the same
 * inventory from the saved text.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class MainKingdomNightsScenario
{
    [Fact]
    public void Three_won_nights_grow_the_saved_inventory_by_their_rewards_and_it_is_read_back_after_a_reload()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        new TutorialPlayer(host).TapUntilDay();
        var driver = new KingDriver(host);
        var store = host.runtime.settings;
        driver.Build(driver.Site("Castle"));
        host.PressKey(Key.M);
        host.Step(2);
        driver.Build(driver.Site("tower (1)"));
        driver.Build(driver.Site("tower (2)"));

        var scrolls = ItemManager.Instance!.WeaponScrolls!;
        // Consumables are summed by prefab id, while items are kept one by one as text, because
        // each item is its own record in the save.
        var expected = new Dictionary<string, int>();
        var expectedItems = new List<string>();
        // Scrolls expected from each night in turn; the three add up to the 7 checked after the
        // reload.
        int[] customScrolls = [2, 2, 3];
        var adviser = new TutorialPlayer(host);
        for (int night = 0; night < 3; night++)
        {
            adviser.TapIfAsked();
            driver.StartNight();
            var win = driver.HuntUntilWon();
            var level = Level.Instance!;
            Assert.Equal(customScrolls[night], level.ConsumableRewards[scrolls]);
            foreach (var (item, amount) in level.ConsumableRewards)
            {
                // Amounts are fractional and the expectation rounds each night up before adding:
                // 1.2 and 1.2 give 2 + 2 = 4, not 3.
                expected[item.PrefabId] = expected.GetValueOrDefault(item.PrefabId) + (int)MathF.Ceiling(amount);
            }

            // Turned into text now, because continuing empties this list.
            expectedItems.AddRange(level.ItemRewards.Select(i => i.ToString()));
            driver.PressContinue();
            host.Step(2);

            // The pool went into the saved inventory at the day's start.
            Assert.True(ItemRecords.TryReadInventory(store.GetString(Inventory.SaveKey), out var saved, out string error), error);
            // Records whose id was seen as a consumable are compared by count, the rest as items
            // below. Both sides are sorted, so the order of the save does not matter here.
            Assert.Equal(expected.OrderBy(p => p.Key), saved.Where(r => expected.ContainsKey(r.prefabId)).Select(r => KeyValuePair.Create(r.prefabId, r.itemInfo.count)).OrderBy(p => p.Key));
            Assert.Equal(expectedItems.Order(), saved.Where(r => !expected.ContainsKey(r.prefabId)).Select(r => r.ToString()).Order());
            Assert.Empty(level.ItemRewards);
            Assert.Equal(night + 1, PlayerInfo.Instance!.Wave.Value);
        }

        Assert.Equal(2 + 2 + 3, expected[scrolls.PrefabId]);
        // Kept from before the reload, so that the comparison does not rest on anything the
        // reloaded scene may write.
        string savedText = store.GetString(Inventory.SaveKey);
        host.LoadScene("main");
        host.Step(3);
        var inventory = host.activeScene.FindFirst<Inventory>(includeInactive: true)!;
        Assert.Equal(7, inventory.GetItemCount(scrolls.PrefabId));
        // Unsorted on purpose of the check: the reload must keep the order of the records too. A
        // text that cannot be read counts as an empty inventory.
        Assert.Equal(ItemRecords.TryReadInventory(savedText, out var before, out _) ? before.Select(i => i.ToString()) : [], inventory.Items.Select(i => i.ToString()));
        Assert.Equal(3, PlayerInfo.Instance!.Wave.Value);
        // The adviser's finger on the KING button was passed by on the second and third days.
        Assert.DoesNotContain(host.log.Errors, e => e != TutorialManager.WrongScreenLine);
    }
}

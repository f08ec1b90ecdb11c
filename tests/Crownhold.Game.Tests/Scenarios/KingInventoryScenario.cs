using System.Numerics;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class KingInventoryScenario
{
    // The save starts past the tutorial with three frost bows from an earlier kingdom, so that three
    // equal items are there to fuse; the nights add their own rewards.
    private static readonly string spareBows = ItemRecords.WriteInventory(
    [
        new InventoryItem("frost-bow", 0, 0),
        new InventoryItem("frost-bow", 0, 2),
        new InventoryItem("frost-bow", 0, 0),
    ]);

    [Fact]
    public void After_three_won_nights_the_king_drags_on_his_best_bow_levels_it_and_fuses_it_and_the_save_keeps_it()
    {
        using var host = KingdomScenario.StartAtLoader(save: save =>
        {
            save.SetInt("TutorialPassed", 1);
            save.SetString(Inventory.SaveKey, spareBows);
        });
        host.Step(3);
        var driver = new KingDriver(host);
        var adviser = new TutorialPlayer(host);
        adviser.TapUntilDay();
        driver.Build(driver.Site("Castle"));
        host.PressKey(Key.M);
        host.Step(2);
        driver.Build(driver.Site("tower (1)"));
        driver.Build(driver.Site("tower (2)"));
        for (int night = 0; night < 3; night++)
        {
            driver.StartNight();
            var win = driver.HuntUntilWon();
            Assert.True(host.RunUntil(() => win.CanContinue, 10f), "the won night's card never offered to continue");
            host.Click(KingDriver.PathOf(win.continueButton!.sceneObject));
            Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UIMainScreen, 5f), "continue did not lead to the next day");
            adviser.TapIfAsked();
        }

        var inventory = host.activeScene.FindFirst<Inventory>(includeInactive: true)!;
        var equipment = inventory.GetComponent<PlayerEquipment>()!;
        var shooting = inventory.GetComponent<PlayerShooting>()!;
        int scrolls = inventory.GetItemCount("weapon-scrolls");
        Assert.True(scrolls >= 6, $"three nights gave only {scrolls} scrolls");

        // The KING button opens the screen on its equipment tab.
        var day = (UIMainScreen)UIController.Instance!.GetCurrentScreen()!;
        host.Click(KingDriver.PathOf(day.playerInfoButton!));
        var screen = Assert.IsType<UIPlayerInfo>(UIController.Instance.GetCurrentScreen());
        host.Step(2);

        // The best bow is the levelled frost bow: dragged from the grid onto the weapon slot, it is worn.
        var best = inventory.Items.Single(i => i.prefabId == "frost-bow" && i.itemInfo.level == 2);
        var cell = screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()!).Single(c => c.Item == best);
        Drag(host, host.ui.ScreenCenterOf(cell.GetComponent<UIRect>()!), host.ui.ScreenCenterOf(screen.WeaponEquipmentSlot!));
        Assert.Same(best, equipment.GetItem("weapon"));
        Assert.DoesNotContain(best, inventory.Items);
        Assert.Equal(12f, shooting.Weapon!.Damage); // 10 × 1.2
        Assert.Equal("12", screen.damageLabel!.text);

        // Its cell in the slot opens the popup; the level-up pays 6 scrolls and 9 crowns.
        int crowns = PlayerInfo.Instance!.Crowns.Value;
        var worn = Assert.Single(screen.EquipmentCells);
        host.Click(KingDriver.PathOf(worn.sceneObject));
        var popup = UIController.Instance.GetScreen<UIItemInfoPopup>();
        Assert.True(popup.sceneObject.activeSelf);
        Assert.Equal("unequip", popup.equipButtonLabel!.text);
        Assert.Equal($"{scrolls}/6", popup.scrollsCountLabel!.text);
        host.Click(KingDriver.PathOf(popup.upgradeButton!.sceneObject));
        host.StepSeconds(1f);
        Assert.Equal(3, best.itemInfo.level);
        Assert.Equal(scrolls - 6, inventory.GetItemCount("weapon-scrolls"));
        Assert.Equal(crowns - 9, PlayerInfo.Instance.Crowns.Value);
        Assert.Equal(13f, shooting.Weapon!.Damage); // 10 × 1.3
        host.Click(KingDriver.PathOf(popup.backButton!.sceneObject));
        Assert.False(popup.sceneObject.activeSelf);

        // The forge: the worn bow and the two spares, picked by taps, fuse into one green bow in the hand.
        host.Click(KingDriver.PathOf(screen.blacksmithButton!));
        Assert.Equal(UIPlayerInfo.Mode.Fuse, screen.CurrentMode);
        foreach (var record in inventory.Items.Where(i => i.prefabId == "frost-bow").Append(best).ToList())
        {
            var pick = screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()!).Single(c => c.Item == record);
            Tap(host, pick.GetComponent<UIRect>()!);
        }

        Assert.Equal(3, screen.PickedItems.Count);
        host.Step(2);
        host.Click(KingDriver.PathOf(screen.fuseButton!));
        host.StepSeconds(2.5f);
        var fused = equipment.GetItem("weapon")!;
        Assert.Equal("frost-bow g1 l3 x0", fused.ToString());
        Assert.DoesNotContain(inventory.Items, i => i.prefabId == "frost-bow");
        Assert.Equal(20f, shooting.Weapon!.Damage); // 10 × 1.3 × 1.5 = 19.5, rounded up

        host.Click(KingDriver.PathOf(screen.backButton!));
        Assert.IsType<UIMainScreen>(UIController.Instance.GetCurrentScreen());
        string savedInventory = host.runtime.settings.GetString(Inventory.SaveKey);

        host.LoadScene("main");
        host.Step(3);
        inventory = host.activeScene.FindFirst<Inventory>(includeInactive: true)!;
        equipment = inventory.GetComponent<PlayerEquipment>()!;
        Assert.Equal("frost-bow g1 l3 x0", equipment.GetItem("weapon")!.ToString());
        Assert.Equal(20f, inventory.GetComponent<PlayerShooting>()!.Weapon!.Damage);
        Assert.Equal(ItemRecords.TryReadInventory(savedInventory, out var saved, out _) ? saved.Select(i => i.ToString()) : [], inventory.Items.Select(i => i.ToString()));
        Assert.Equal(scrolls - 6, inventory.GetItemCount("weapon-scrolls"));
        Assert.DoesNotContain(inventory.Items, i => i.prefabId == "frost-bow");
        // The adviser's finger on the KING button was passed by on the second and third days: only its
        // wrong-screen line, written when the night's screen opened instead.
        Assert.DoesNotContain(host.log.Errors, e => e != TutorialManager.WrongScreenLine);
    }

    /// <summary>A tap on the element's centre (grid cells share their names, so they are not found by path).</summary>
    internal static void Tap(GameHost host, UIRect rect)
    {
        var at = host.ui.ScreenCenterOf(rect);
        host.PointerDown(at);
        host.PointerUp(at);
        host.Step();
    }

    /// <summary>Presses, moves in steps as a finger does, and lets go over the target.</summary>
    internal static void Drag(GameHost host, Vector2 from, Vector2 to)
    {
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 6; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 6f));
            host.Step();
        }

        host.PointerUp(to);
        host.Step();
    }
}

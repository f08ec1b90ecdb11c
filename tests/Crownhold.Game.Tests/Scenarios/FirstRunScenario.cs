using System.Text.Json;
using Crownhold.Engine.Analytics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>
/// A fresh install played as a first-time player would: doing what the adviser asks, building where
/// the pointers stand, fighting each night and pressing continue, through the tutorial kingdom and the
/// guided days of the main one.
/// </summary>
public sealed class FirstRunScenario : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("crownhold-first-run-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void A_first_time_player_follows_the_adviser_to_the_new_land_and_the_funnel_holds_every_step_once_in_order()
    {
        var analytics = new FileAnalyticsClient(dataDir, "first-run");
        using var host = KingdomScenario.StartAtLoader();
        host.runtime.analytics = analytics;
        host.Step(3);
        var driver = new KingDriver(host);
        var adviser = new TutorialPlayer(host);

        adviser.PlayFirstDay(driver);
        WinAndContinue(host, driver);

        // Day 2: the castle's second level, the barracks, the army flag.
        adviser.TapUntilDay();
        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("Castle"));
        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("Barracks"));
        adviser.TapUntilDay();
        var zone = host.activeScene.FindObject(Crownhold.Game.Tutorial.TutorialManager.StuffName)!.transform.GetChild(5);
        TutorialPlayer.CarryFlagTo(host, driver, SceneQuery.FindFirst<Barracks>()!.Flag!, new(-9.5f, 0f, -9f), zone.Find("zone")!.position);
        adviser.PressPopupBattle();
        WinAndContinue(host, driver);

        // Day 3: the castle's third level and the tower; then the day screen's own battle button.
        adviser.TapUntilDay();
        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("Castle"));
        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("tower (1)"));
        adviser.TapUntilDay();
        for (int night = 2; night < 6; night++)
        {
            // "Improve your economy and create the defense of your kingdom": the purse goes into the defence,
            // and a lost night is played again, as a player would.
            DefendUntilWon(host, driver, last: night == 5);
        }

        driver.PressContinue();
        Assert.True(host.RunUntil(() => host.activeScene.name == "main", 5f), "continue did not open the new land");

        // The new land: the castle first; the battle button waits for it.
        host.Step(3);
        driver = new KingDriver(host);
        adviser = new TutorialPlayer(host);
        adviser.TapUntilDay();
        TutorialPlayer.BuildWhenAsked(host, driver, driver.Site("Castle"));
        driver.StartNight();
        WinAndContinue(host, driver);

        // Day 2 of the new land: the finger leads to the KING button, the first bow of the grid and its equip button.
        var ui = UIController.Instance!;
        adviser.Tap();
        var screen = OpenKingScreen(host);
        host.StepSeconds(0.4f);
        TapFingerTarget(host, screen.GetFirstWeaponCell()!.GetComponent<UIRect>()!);
        var popup = ui.GetScreen<UIItemInfoPopup>();
        host.StepSeconds(0.2f);
        TapFingerTarget(host, popup.equipButton!);
        host.StepSeconds(0.2f);
        TapFingerTarget(host, screen.BackButtonRect!);
        Assert.StartsWith("My king, this is amazing!", adviser.WaitForPopup().tutorialText!.text);
        adviser.TapUntilDay();
        driver.StartNight();
        WinAndContinue(host, driver);

        // Day 3: the worn bow's slot, its upgrade, the popup's back, the screen's back.
        screen = OpenKingScreen(host);
        host.StepSeconds(0.2f);
        TapFingerTarget(host, Assert.Single(screen.EquipmentCells).GetComponent<UIRect>()!);
        host.StepSeconds(0.2f);
        // The finger stays on the upgrade button until the bow stands at level 2 (shown "LVL 3").
        for (int tap = 0; tap < 3 && popup.Item!.itemInfo.level < 2; tap++)
        {
            TapFingerTarget(host, popup.upgradeButton!);
            host.StepSeconds(0.3f);
        }

        Assert.Equal(2, popup.Item!.itemInfo.level);
        host.StepSeconds(0.2f);
        TapFingerTarget(host, popup.backButton!);
        host.StepSeconds(0.2f);
        TapFingerTarget(host, screen.BackButtonRect!);
        Assert.IsType<UIMainScreen>(ui.GetCurrentScreen());
        driver.StartNight();
        WinAndContinue(host, driver);

        // Day 4: the blacksmith's tab, three items picked where the finger goes, the fuse button.
        screen = OpenKingScreen(host);
        host.StepSeconds(0.2f);
        TapFingerTarget(host, screen.BlacksmithButtonRect!);
        Assert.Equal(UIPlayerInfo.Mode.Fuse, screen.CurrentMode);
        host.StepSeconds(0.5f);
        for (int pick = 0; pick < 3; pick++)
        {
            Assert.True(screen.AvailableCellsToFuse.Count > 0, $"no item to fuse after {pick} picks: {string.Join(", ", screen.Cells.Select(c => c.GetComponent<UIInventoryCell>()!.Item))}");
            TapFingerTarget(host, screen.AvailableCellsToFuse[0].GetComponent<UIRect>()!);
        }

        host.StepSeconds(0.2f);
        TapFingerTarget(host, screen.FuseButtonRect!);
        host.StepSeconds(3f);
        TapFingerTarget(host, screen.BackButtonRect!);
        Assert.IsType<UIMainScreen>(ui.GetCurrentScreen());
        driver.StartNight();
        WinAndContinue(host, driver);

        analytics.SendBufferedEvents();
        var stages = FlowStages(analytics.path);
        Assert.Equal(Enumerable.Range(0, stages.Count), stages.Select(s => s.id));
        Assert.Equal(FunnelOrder, stages.Select(s => s.stage));
        Assert.Empty(host.log.Errors);
    }

    /// <summary>Raises the tower, the barracks and the houses while the purse allows, cheapest first.</summary>
    private static void SpendOnDefence(GameHost host, KingDriver driver)
    {
        var castle = driver.Site("Castle");
        string[] order = ["tower (1)", "Barracks", "house_1", "house_2"];
        for (bool bought = true; bought;)
        {
            bought = false;
            var affordable = order.Select(driver.Site)
                .Where(b => !b.IsLevelMax && b.BuildingLevel < castle.BuildingLevel && b.CurrentPrice <= driver.Coins)
                .OrderBy(b => b.CurrentPrice)
                .FirstOrDefault();
            if (affordable is not null)
            {
                TutorialPlayer.BuildWhenAsked(host, driver, affordable);
                bought = true;
            }
        }
    }

    private static void DefendUntilWon(GameHost host, KingDriver driver, bool last)
    {
        var tries = new List<string>();
        for (int attempt = 0; attempt < 4; attempt++)
        {
            SpendOnDefence(host, driver);
            driver.StartNight();
            driver.HuntUntil(() => Level.Instance!.IsPlayerLose || UIController.Instance!.GetCurrentScreen() is UIWinScreen or UIKingdomDefendedScreen, 240f);
            if (!Level.Instance!.IsPlayerLose)
            {
                if (!last)
                {
                    driver.PressContinue();
                    Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UIMainScreen, 3f));
                }

                return;
            }

            tries.Add($"lost night {PlayerInfo.Instance!.Wave.Value} with {EnemyController.Instance!.GetAliveEnemies().Count} alive ({string.Join(",", EnemyController.Instance!.GetAliveEnemies().Select(e => e.name))}); coins {driver.Coins}; " + string.Join(" ", new[] { "Castle", "tower (1)", "Barracks", "house_1", "house_2" }.Select(n => n + "=" + driver.Site(n).BuildingLevel)));
            Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UILoseScreen, 3f), "no defeat card after the castle fell");
            driver.PressContinue();
            host.Step(3);
            Assert.True(host.RunUntil(() => UIController.Instance?.GetCurrentScreen() is UIMainScreen, 3f), "the kingdom did not come back after the defeat");
        }

        Assert.Fail("four tries at the night and the castle fell each time: " + string.Join(" | ", tries));
    }

    private static UIPlayerInfo OpenKingScreen(GameHost host)
    {
        var day = Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        var finger = UIController.Instance.GetNode<Crownhold.Game.Tutorial.UITutorialFinger>();
        Assert.True(host.RunUntil(() => finger.sceneObject.activeSelf, 1f), "no finger on the KING button");
        host.Click(KingDriver.PathOf(day.playerInfoButton!));
        return Assert.IsType<UIPlayerInfo>(UIController.Instance.GetCurrentScreen());
    }

    /// <summary>Taps the element the tutorial's finger points at (checked), as a player following it would.</summary>
    private static void TapFingerTarget(GameHost host, UIRect target)
    {
        var finger = UIController.Instance!.GetNode<Crownhold.Game.Tutorial.UITutorialFinger>();
        Assert.True(finger.sceneObject.activeSelf, $"no finger shows for {target.name}");
        var at = host.ui.ScreenCenterOf(target);
        host.PointerDown(at);
        host.PointerUp(at);
        host.Step();
    }

    private static void WinAndContinue(GameHost host, KingDriver driver)
    {
        driver.HuntUntilWon();
        driver.PressContinue();
        Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is not UIWinScreen, 3f), "continue did not close the win screen");
    }

    /// <summary>The funnel steps in the file, in order, with their numbers read from the stage texts' order in the game.</summary>
    private static List<(string stage, int id)> FlowStages(string path)
    {
        var list = new List<(string, int)>();
        foreach (string line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("event").GetString() != "flow")
            {
                continue;
            }

            string stage = root.GetProperty("params").GetProperty("stage").GetString()!;
            list.Add((stage, FunnelOrder.IndexOf(stage)));
        }

        return list;
    }

    private static readonly List<string> FunnelOrder =
    [
        "01_1_PlayerStartedGame", "01_2_PlayerTouchedJoystickFirstTime", "01_3_PlayerBuiltCastle", "01_4_PlayerBuiltFirstHouse",
        "01_5_PlayerBuiltSecondHouse", "01_6_PlayerStarted_1_1", "01_7_PlayerCompleted_1_1", "01_8_PlayerUpgradedCastle",
        "01_9_PlayerBuiltBarracks", "01_10_PlayerRaisedFlag", "01_11_PlayerDropFlag", "01_12_PlayerStarted_1_2",
        "01_13_PlayerCompleted_1_2", "01_14_PlayerUpgradedCastleSecondTime", "01_15_PlayerBuiltTower", "01_16_PlayerStarted_1_3",
        "01_17_PlayerCompleted_1_3", "01_18_PlayerStarted_1_4", "01_19_PlayerCompleted_1_4", "01_20_PlayerStarted_1_5",
        "01_21_PlayerCompleted_1_5", "01_22_PlayerStarted_1_6", "01_23_PlayerCompleted_1_6", "01_24_PlayerSawCompletionPopup",
        "01_25_PlayerClickedNextOnCompletionPopup", "02_1_PlayerEnteredSecondLocation", "02_2_PlayerBuiltCastleSecondLocation",
        "02_3_PlayerStarted_2_1", "02_4_PlayerCompleted_2_1", "02_5_PlayerEquippedItem", "02_6_PlayerStarted_2_2",
        "02_7_PlayerCompleted_2_2", "02_8_PlayerCompletedWeaponUpgradeTutorial", "02_9_PlayerStarted_2_3", "02_10_PlayerCompleted_2_3",
        "02_11_PlayerMergedSpecialItem", "02_12_PlayerStarted_2_4", "02_13_PlayerCompleted_2_4",
    ];
}

/*
 * Follows the three ways a night can end, through its closing card and the continue button to the
 * state behind it. A first win leads to the next day in the same kingdom, a defeat reloads the
 * main kingdom with its progress kept, and the tutorial's last win opens the main kingdom. Each
 * scenario records coins, crowns or counters while the card is up, presses continue through
 * KingDriver and compares them with what the game then holds. Static instances are read again
 * after a scene load, because the load brings in new scene objects.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Tutorial;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>Day, night, the night's card, and what its continue button leads to, played as a player would.</summary>
public sealed class NightEndScenario
{
    [Fact]
    public void A_fresh_tutorial_wins_its_first_night_shows_victory_with_the_nights_pay_and_continue_brings_the_next_day_with_the_houses_coins()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        var driver = new KingDriver(host);
        var adviser = new TutorialPlayer(host);
        // Must be read before the first day is played, as the difference after the win is the
        // night's pay in crowns.
        int crownsBefore = PlayerInfo.Instance!.Crowns.Value;
        adviser.PlayFirstDay(driver);
        var win = driver.HuntUntilWon();
        host.StepSeconds(0.1f);
        Assert.True(win.SpawnedCells.Count > 0, "the victory card shows no reward");
        int crownsPaid = PlayerInfo.Instance.Crowns.Value - crownsBefore;
        var crownCell = win.SpawnedCells.SingleOrDefault(c => c.name == "RewardCellCrowns");
        // The card and the purse must agree: a crown cell appears exactly when crowns were paid.
        // SingleOrDefault also throws if there are two such cells.
        Assert.Equal(crownsPaid > 0, crownCell is not null);
        Assert.False(win.continueButton!.interactable, "continue answers before the rewards are in");

        int coinsBeforeDay = driver.Coins;
        driver.PressContinue();
        host.Step(2);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.IsType<DayStage>(GameFlow.Instance!.CurrentStage);
        Assert.Equal(1, PlayerInfo.Instance.Wave.Value);
        // At least 100 and not exactly, because coins dropped by the enemies can fly to the king
        // together with the houses' pay.
        Assert.True(host.RunUntil(() => driver.Coins >= coinsBeforeDay + 100, 15f), $"the two houses paid {driver.Coins - coinsBeforeDay} coins at the new day");

        // The second day opens with the adviser.
        Assert.StartsWith("It was a glorious battle!", adviser.WaitForPopup().tutorialText!.text);
        Assert.Empty(host.log.Errors);
    }

    [Fact]
    public void A_lost_night_shows_defeat_with_its_consolation_and_continue_reloads_the_kingdom_with_its_progress()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        var driver = new KingDriver(host);
        var store = host.runtime.settings;
        new TutorialPlayer(host).TapUntilDay();
        driver.Build(driver.Site("Castle"));

        // The king keeps his bow in its quiver: the castle stands alone against the first night.
        driver.King.GetComponent<PlayerShooting>()!.enabled = false;
        driver.StartNight();
        Assert.True(host.RunUntil(() => UIController.Instance!.GetCurrentScreen() is UILoseScreen, 120f), "the castle did not fall");
        var lose = (UILoseScreen)UIController.Instance!.GetCurrentScreen()!;
        host.StepSeconds(0.1f);
        Assert.Contains(lose.SpawnedCells, c => c.name == "RewardCellCoins");
        // These three are read with the consolation already paid, so that continuing must neither
        // pay it again nor take it back.
        int coins = driver.Coins;
        int crowns = PlayerInfo.Instance!.Crowns.Value;
        int played = PlayerInfo.Instance.WavesPlayed.Value;

        driver.PressContinue();
        host.Step(3);
        Assert.Equal("main", host.activeScene.name);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        // The lost night does not count as won, though it stays in the count of nights played
        // checked next.
        Assert.Equal(0, PlayerInfo.Instance!.Wave.Value);
        Assert.Equal(played, PlayerInfo.Instance.WavesPlayed.Value);
        Assert.Equal((coins, crowns), (driver.Coins, PlayerInfo.Instance.Crowns.Value));
        // The level is checked twice, in the settings and on the rebuilt site, as the reload could
        // lose it at either place.
        Assert.Equal(1, store.GetInt(driver.Site("Castle").GetBuildingSaveId()));
        Assert.Equal(1, driver.Site("Castle").BuildingLevel);

        // The same night is offered again.
        driver.StartNight();
        // The counter rises when a night starts, not when it ends, so the retry is seen at once.
        Assert.Equal(played + 1, PlayerInfo.Instance.WavesPlayed.Value);
    }

    [Fact]
    public void Winning_the_tutorials_last_night_shows_the_defended_kingdom_and_continue_opens_the_main_kingdom()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        var driver = new KingDriver(host);
        var store = host.runtime.settings;
        // Waves count from zero, so a level of five waves has its last night at 4.
        int lastNight = Level.Instance!.LevelInfo!.WavesCount - 1;

        // A save that has come through the tutorial's nights with a strong castle and towers.
        foreach (var site in SceneQuery.FindAll<Building>())
        {
            // Levels are written under each site's own save id; the scene is loaded again below so
            // that the sites are built from them.
            if (site.buildingName is "Castle" or "Tower" or "House")
            {
                store.SetInt(site.GetBuildingSaveId(), site.buildingName == "Castle" ? 3 : 2);
            }
        }

        PlayerInfo.Instance!.Wave.Value = lastNight;
        PlayerInfo.Instance.CoinsGiven.Value = 1;
        host.LoadScene("tutorial");
        host.Step(3);
        // Guards the setup: on any earlier night the defended screen would not be the card to
        // expect.
        Assert.Equal(lastNight, Level.Instance!.CurrentWave);

        driver.StartNight();
        // Nineteen enemies outrun a lone king; the towers' and soldiers' share of the fight falls on
        // each enemy as it arrives, so that the night ends as a won one does.
        Assert.True(host.RunUntil(
            () =>
            {
                // The predicate acts as well as tests, striking down whoever is alive each time it
                // is asked. ToList takes a copy, since a death may change the list being walked.
                foreach (var enemy in EnemyController.Instance!.GetAliveEnemies().ToList())
                {
                    var health = enemy.GetComponent<UnitHealth>()!;
                    // One point more than the remaining health, so that a single blow is enough
                    // whatever the enemy's size.
                    health.TakeDamage(new DamageInfo { damage = health.CurrentHealth + 1f, point = enemy.transform.position }, System.Numerics.Vector3.UnitZ, false);
                }

                return UIController.Instance!.GetCurrentScreen() is UIKingdomDefendedScreen;
            },
            120f));
        Assert.True(Level.Instance!.castle!.IsAlive);
        var card = Assert.IsType<UIKingdomDefendedScreen>(UIController.Instance!.GetCurrentScreen());
        Assert.Equal(1, PlayerInfo.Instance!.TutorialPassed.Value);
        driver.PressContinue();
        host.Step(3);
        Assert.Equal("main", host.activeScene.name);
        Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        // The tutorial's wave number must not carry over; the main kingdom starts from its own
        // first night.
        Assert.Equal(0, PlayerInfo.Instance!.Wave.Value);
        // The card belonged to the kingdom just left and has to go with it.
        Assert.True(card.IsDestroyed);
        Assert.Empty(host.log.Errors);
    }
}

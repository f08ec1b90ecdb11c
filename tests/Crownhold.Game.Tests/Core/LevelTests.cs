/*
 * These tests check what the level does around its nights: granting start coins, choosing the
 * wave, spawning the king and the enemies, and pooling rewards. Each opens a scene through
 * KingdomFixture and reads the level afterwards. Settings such as the test wave, the spawn entries
 * and the enemy template are put in place before Open, since the level takes them up from there.
 * Pressing Y switches between night and day where a test needs a fresh start of either.
 */
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;

namespace Crownhold.Game.Tests.Core;

public sealed class LevelTests
{
    [Fact]
    public void Start_coins_are_granted_once_from_the_first_night()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        Assert.Equal(8, game.player.Coins.Value);
        // A value other than the granted 8 makes a second grant visible after reopening.
        game.player.Coins.Value = 3;

        game.Open(KingdomFixture.TutorialScene);
        Assert.Equal(3, game.player.Coins.Value);
    }

    [Fact]
    public void A_test_night_replaces_the_saved_index_without_changing_it()
    {
        using var game = new KingdomFixture { configureLevel = l => l.testWave = 3 };
        game.Open(KingdomFixture.MainScene);
        Assert.Equal(3, game.level.CurrentWave);
        Assert.Equal(3, game.level.CurrentWaveId);
        Assert.Equal(0, game.player.Wave.Value);
        game.StartNight();
        game.level.LevelWin();
        // The saved index was 0, yet the win stores 4: progress continues from the test night that
        // was played, 3 + 1.
        Assert.Equal(4, game.player.Wave.Value);
    }

    [Fact]
    public void The_king_is_spawned_at_his_spawn_point_and_given_to_his_controller_and_the_camera()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        var king = game.level.PlayerMovement!;
        Assert.Equal(new System.Numerics.Vector3(3, 0, -2), king.transform.position);
        var controller = game.level.sceneObject.transform.Find("PlayerController")!.sceneObject.GetComponent<PlayerController>()!;
        // The controller and the camera must follow this very instance, hence the identity checks.
        Assert.Same(king, controller.playerMovement);
        Assert.Same(king.transform, CameraController.Instance!.Target);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void A_night_spawns_its_entries_over_time_and_sums_what_its_enemies_can_drop()
    {
        var grunt = new Template("Grunt", g =>
        {
            g.AddComponent<CoinsOnDeath>().coinAmount = 1.5f;
            var rewards = g.AddComponent<RewardsOnDeath>();
            rewards.gemsAmount = 2f;
            rewards.rewards = [new RewardsOnDeath.RewardInfo { amount = 0.5f }, new RewardsOnDeath.RewardInfo { amount = 3f }];
        });
        using var game = new KingdomFixture();
        var lane = game.lane;
        // Only entries with a point spawn anything: 3 + 1 = 4 enemies. The middle entry's two are
        // skipped, with a single log line for the whole entry.
        game.tutorialLevel.initialWaves[0].spawnInfos =
        [
            new PointSpawnInfo { count = 3, enemyPrefab = grunt, pointTag = lane },
            new PointSpawnInfo { count = 2, enemyPrefab = grunt, pointTag = null },
            new PointSpawnInfo { count = 1, enemyPrefab = grunt, pointTag = lane, overrideSpawnRate = true, spawnRate = 5f },
        ];
        game.Open(KingdomFixture.TutorialScene);
        game.StartNight();
        // The sums grow as enemies appear, not when the night is set up, so they are still zero
        // here.
        Assert.Equal(0f, game.level.HypotheticalGold);

        // The first enemy comes after 0.25 to 0.5 s; entries start about a second apart.
        game.host.StepSeconds(0.55f);
        // Exactly one enemy is out by now, worth 1.5 coins.
        Assert.Equal(1.5f, game.level.HypotheticalGold);
        game.host.StepSeconds(6f);
        Assert.Equal(4 * 1.5f, game.level.HypotheticalGold);
        Assert.Equal(4 * 2f, game.level.HypotheticalGems);
        // Each enemy adds 3 scrolls, not the 3.5 that its two reward amounts add up to.
        Assert.Equal(4 * 3f, game.level.HypotheticalTotalScrolls);
        Assert.Equal(1, game.host.log.Count("Point is null, wave is not spawned"));

        // The sums start again with the next night.
        game.Press('Y');
        game.StartNight();
        Assert.Equal(0f, game.level.HypotheticalGold);
    }

    [Fact]
    public void The_nights_pool_adds_coins_whole_and_keeps_the_fraction()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        Assert.Equal(0, game.level.AddCoinsReward(0.4f));
        Assert.Equal(0, game.level.AddCoinsReward(0.4f));
        // The fractions run 0.4, 0.8, 1.2: the third call pays out 1 whole coin and carries 0.2
        // forward.
        Assert.Equal(1, game.level.AddCoinsReward(0.4f));
        Assert.Equal(1, game.level.CoinReward);
        Assert.Equal(0.2f, game.level.CoinCounter, 4);
        game.level.AddCrownReward(1.2f);
        // Unlike coins, a crown amount of 1.2 counts as 2 straight away.
        Assert.Equal(2, game.level.CrownReward);

        // A day start resets the counts but not the carried fraction.
        game.Press('Y');
        game.Press('Y');
        Assert.Equal((0, 0), (game.level.CoinReward, game.level.CrownReward));
        Assert.Equal(0.2f, game.level.CoinCounter, 4);
    }

    [Fact]
    public void Day_start_announces_the_night_end_and_revive_before_the_day()
    {
        using var game = new KingdomFixture();
        game.Open(KingdomFixture.TutorialScene);
        var order = new List<string>();
        game.level.OnPlayerRevive += () => order.Add("revive");
        game.level.OnNightEnd += () => order.Add("night end");
        game.level.OnDayStart += () => order.Add("day");
        game.StartNight();
        // The win alone does not start the day; closing the win screen does, and that raises all
        // three events.
        game.WinNight();
        ((Crownhold.Game.UI.UIWinScreen)game.currentScreen!).Close();
        Assert.Equal(["revive", "night end", "day"], order);
    }
}

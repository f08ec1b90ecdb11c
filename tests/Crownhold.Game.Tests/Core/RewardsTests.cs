/*
 * Checks what a night pays in items, scrolls, crowns and coins, and when each reaches the player.
 * Rewards gathered during a night collect in the level's ItemRewards and ConsumableRewards; a won
 * night moves them to the inventory when the win screen closes, a lost one before its screen is
 * checked. Every test builds a RewardKingdom, which adds an item catalogue, counters and an
 * equipped king to KingdomFixture. Its settings take effect only when Open builds the scene, so
 * Open must come before the level, player or inventory is used.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Core;

public sealed class RewardsTests
{
    [Fact]
    public void Weapon_progress_grants_one_item_per_pass_carries_the_excess_and_an_exact_requirement_grants_nothing()
    {
        using var game = new RewardKingdom(level => level.weaponProgressRequired = [10f, 20f]);
        game.Open(KingdomFixture.MainScene);
        var level = game.level;

        // 12 passes the first requirement of 10, so one item is made and 12 - 10 = 2 is carried
        // towards the next.
        level.AddWeaponProgress(12f);
        Assert.Single(level.ItemRewards);
        Assert.Equal(2f, game.player.NextWeaponProgress.Value);
        Assert.Equal(1, game.player.WeaponCountGiven.Value);

        // The next item needs more than 20: exactly 20 is not enough.
        level.AddWeaponProgress(18f);
        Assert.Single(level.ItemRewards);
        Assert.Equal(20f, game.player.NextWeaponProgress.Value);
        level.AddWeaponProgress(0.5f);
        Assert.Equal(2, level.ItemRewards.Count);
        Assert.Equal(0.5f, game.player.NextWeaponProgress.Value);

        // One call makes at most one item, however far past the requirement; the last value repeats.
        level.AddWeaponProgress(100f);
        Assert.Equal(3, level.ItemRewards.Count);
        // 0.5 + 100 = 100.5, less the repeated requirement of 20, leaves 80.5. That is kept as
        // progress although it is itself above 20.
        Assert.Equal(80.5f, game.player.NextWeaponProgress.Value);
        Assert.Equal(3, game.player.WeaponCountGiven.Value);
        Assert.All(level.ItemRewards, item => Assert.Equal((0, 0), (item.itemInfo.level, item.itemInfo.count)));
        Assert.All(level.ItemRewards, item => Assert.Contains(item.prefabId, RewardKingdom.RewardIds));
    }

    [Theory]
    [InlineData(3, 10f, 0)] // exactly the requirement: nothing yet
    [InlineData(4, 10f, 1)] // from the fifth night 10 counts as 11
    [InlineData(4, 9f, 0)]  // 9.9 is still short
    public void Weapon_progress_counts_more_from_the_fifth_night_of_the_kingdom(int savedWave, float progress, int items)
    {
        // Wave counts from zero, so a saved 4 is the fifth night. The seed writes it to the store
        // before any scene is built.
        using var game = new RewardKingdom(level => level.weaponProgressRequired = [10f], store => store.SetInt("Wave", savedWave));
        game.Open(KingdomFixture.MainScene);
        game.level.AddWeaponProgress(progress);
        Assert.Equal(items, game.level.ItemRewards.Count);
        Assert.Equal(items, game.player.WeaponCountGiven.Value);
    }

    [Fact]
    public void The_forced_items_come_first_then_random_ones_and_an_unknown_forced_id_is_replaced_by_a_random_item()
    {
        using var game = new RewardKingdom(level =>
        {
            // Every call below adds 2 against a requirement of 1, so each call is exactly one pass
            // and the forced entries are used up one per pass.
            level.weaponProgressRequired = [1f];
            level.forceItems =
            [
                new Level.ForcedItemReward { id = "bow", count = 2 },
                new Level.ForcedItemReward { id = "crossbow", count = 1 },
                new Level.ForcedItemReward { id = "lost-sword", count = 1 },
            ];
        });
        game.Open(KingdomFixture.MainScene);
        var level = game.level;

        level.AddWeaponProgress(2f);
        Assert.Equal(["bow g0 l0 x0", "bow g0 l0 x0"], level.ItemRewards.Select(i => i.ToString()));
        // An entry with count 2 yields two separate records in one pass, so a change to one bow
        // cannot show up in the other.
        Assert.NotSame(level.ItemRewards[0], level.ItemRewards[1]);
        level.AddWeaponProgress(2f);
        Assert.Equal("crossbow g0 l0 x0", level.ItemRewards[2].ToString());

        level.AddWeaponProgress(2f);
        Assert.Equal(4, level.ItemRewards.Count);
        Assert.Contains(level.ItemRewards[3].prefabId, RewardKingdom.RewardIds);
        // The unknown id is reported in the log, but the pass still pays an item, so a wrong entry
        // does not cost the player a reward.
        Assert.Contains(game.host.log.Errors, e => e.Contains("lost-sword", StringComparison.Ordinal));
        level.AddWeaponProgress(2f);
        Assert.Equal(5, level.ItemRewards.Count);
        // The counter follows passes, not items: four passes made five items, because the first
        // gave two bows.
        Assert.Equal(4, game.player.WeaponCountGiven.Value);
    }

    // The first draw of a progress item is its grade roll: the base chance is set just above or just
    // below that draw, so the three misses (45 %) decide the grade.
    [Theory]
    [InlineData(0.01f, 1)]
    [InlineData(-0.01f, 0)]
    public void Each_missed_night_adds_fifteen_percent_to_the_grade_one_chance_and_a_grade_one_item_clears_the_misses(float margin, int grade)
    {
        const int seed = 4242;
        // A second generator with the same seed tells in advance which number the game will draw.
        // If it were 60, the base chance would be 15.01 or 14.99, and three misses at 15 each
        // would lift it to 60.01 or 59.99, just above or just below the draw.
        float draw = new Rng(seed).Range(0f, 100f);
        using var game = new RewardKingdom(
            level =>
            {
                level.weaponProgressRequired = [1f];
                level.weaponChancesPerGrade = [draw - 45f + margin, 99f];
            },
            store => store.SetInt("ItemGradeMisses", 3));
        game.Open(KingdomFixture.MainScene);

        // Reseeded after Open and right before the call, so that numbers drawn while the scene was
        // opening cannot shift the sequence and the grade roll gets the predicted draw.
        game.host.runtime.rng.Reseed(seed);
        game.level.AddWeaponProgress(2f);

        Assert.Equal(grade, Assert.Single(game.level.ItemRewards).itemInfo.grade);
        // A grade-zero item leaves the three misses as they are. The count goes up when a night is
        // settled, not when an item is made.
        Assert.Equal(grade == 1 ? 0 : 3, game.player.ItemGradeMisses.Value);
        Assert.Equal(grade == 1 ? 1 : 0, game.host.log.Count("RandomCheck(chance)"));
    }

    /// <summary>
    /// A custom amount of -1 means the night has none and the dropped amount stands, while 0 is a
    /// real amount that pays nothing. Dropped fractions are rounded up, so 2.2 crowns become 3 and
    /// 3.5 scrolls become 4.
    /// </summary>
    [Theory]
    [InlineData(5, -1, -1, 5, 3, 0)]  // the night's scrolls replace the dropped 3.5; dropped crowns and coins stand
    [InlineData(-1, 7, 12, 4, 7, 8)]  // dropped scrolls (3.5 rounded up); custom crowns; coins topped up to 12
    [InlineData(0, 0, 2, 0, 0, 0)]    // zero custom amounts pay nothing; fewer custom coins than dropped takes none away
    public void A_won_night_pays_its_custom_scrolls_crowns_and_coins(
        int customScrolls, int customGems, int customGold, int grantedScrolls, int crowns, int extraCoins)
    {
        using var game = new RewardKingdom(level =>
        {
            level.customWeaponScrollsAmountPerWave = [customScrolls];
            level.customGemsAmountPerWave = [customGems];
            level.customGoldAmountPerWave = [customGold];
        });
        game.Open(KingdomFixture.MainScene);
        int coinsBefore = game.player.Coins.Value;
        game.StartNight();
        game.level.AddConsumableReward(game.Scrolls, 3.5f);
        game.level.AddCrownReward(2.2f);
        Assert.Equal(4, game.level.AddCoinsReward(4f));
        game.WinNight();

        Assert.IsType<UIWinScreen>(game.currentScreen);
        // The 4 dropped coins are counted for the night but do not raise the balance here. Only
        // the top-up does: with a custom 12 it is 12 - 4 = 8, and with a custom 2 it is 0 rather
        // than -2.
        Assert.Equal(coinsBefore + extraCoins, game.player.Coins.Value);
        Assert.Equal(crowns, game.player.Crowns.Value);
        Assert.Equal(crowns, game.CrownBar.CurrentCount);
        // No item of a higher grade came out of this night, so winning it adds one miss.
        Assert.Equal(1, game.player.ItemGradeMisses.Value);

        ((UIWinScreen)game.currentScreen!).Close();
        // Crowns and coins were paid before the win screen was closed; the scrolls are granted
        // only by closing it.
        Assert.Equal(grantedScrolls, game.inventory.GetItemCount("scrolls"));
        Assert.Empty(game.host.log.Errors);
    }

    [Theory]
    [InlineData(new[] { "bow", "crossbow" }, "crossbow")]
    [InlineData(new[] { "bow" }, "bow")] // the worn weapon is the only one: it is given rather than drawn for ever
    public void Winning_the_seventeenth_night_pays_a_grade_three_weapon_other_than_the_worn_one(string[] weapons, string expected)
    {
        // Wave counts from zero, so a saved 16 makes the next night the seventeenth.
        using var game = new RewardKingdom(configure: null, seed: store => store.SetInt("Wave", 16), rewardWeapons: weapons);
        game.Open(KingdomFixture.MainScene);
        game.Wear(new InventoryItem("bow", 2, 4));
        game.StartNight();
        game.WinNight();

        var weapon = Assert.Single(game.level.ItemRewards);
        // The reward is a new record of grade 3, level 0 and count 1, and takes nothing over from
        // the worn bow. Armor is in the reward list too, but must not be drawn here.
        Assert.Equal($"{expected} g3 l0 x1", weapon.ToString());
        Assert.Equal(0, game.player.ItemGradeMisses.Value);

        // Settling the same night again draws again: never the worn weapon while another exists.
        for (int i = 0; i < 20; i++)
        {
            // Repeated because the draw is random: a single settlement could avoid the worn bow by
            // luck, twenty in a row hardly could.
            game.level.SettleWonNight();
        }

        Assert.All(game.level.ItemRewards, item => Assert.Equal(expected, item.prefabId));

        // The next night pays no weapon.
        ((UIWinScreen)game.currentScreen!).Close();
        game.StartNight();
        game.WinNight();
        Assert.Empty(game.level.ItemRewards);
    }

    /// <summary>
    /// The rewards come in steps. Nothing is paid at 0.2, coins are paid from 0.25, the weapon has
    /// joined them by 0.4, and crowns and scrolls by 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0, false, 0, 0f)]
    [InlineData(0.25f, 8, false, 0, 0f)]
    [InlineData(0.4f, 8, true, 0, 0f)]    // half the possible coins and the worn weapon, no crowns or scrolls
    [InlineData(0.5f, 8, true, 3, 1.5f)]
    public void A_lost_night_in_the_main_kingdom_pays_a_share_that_grows_with_the_enemy_health_still_standing(
        float healthLeft, int bonusCoins, bool weapon, int bonusCrowns, float bonusScrolls)
    {
        using var game = RewardKingdom.WithEnemies(3);
        game.Open(KingdomFixture.MainScene);
        game.Wear(new InventoryItem("crossbow", 2, 1));
        game.StartNight();
        game.host.StepSeconds(5f);
        // Three enemies give 3 x 5 = 15 coins, 3 x 5/3 = 5 crowns and 3 x 2 = 6 scrolls. The 0.5
        // entry of each enemy adds nothing to the scroll total. The bonuses are shares of these:
        // half of 15 rounds up to 8, half of 5 to 3, and a quarter of 6 is 1.5.
        Assert.Equal((15f, 5f, 6f), (game.level.HypotheticalGold, game.level.HypotheticalGems, game.level.HypotheticalTotalScrolls));
        game.level.AddCrownReward(1.5f);
        int coinsBefore = game.player.Coins.Value;

        var bonus = game.level.AddLostNightBonus(healthLeft);
        // The first call puts the weapon and scrolls into the pool and returns the coins and
        // crowns; this one pays those out together with the dropped crowns. The pool stays filled,
        // so it can still be checked below.
        var result = game.level.PayLostNight(bonus);

        Assert.Equal((bonusCoins, bonusCrowns), (bonus.coins, bonus.crowns));
        // The 1.5 dropped crowns round up to 2 apart from the bonus. Rounding the sum once would
        // give 1.5 + 2.5 = 4 instead of 2 + 3 = 5.
        Assert.Equal(new NightResult(bonusCoins, 2 + bonusCrowns), result);
        Assert.Equal(coinsBefore + bonusCoins, game.player.Coins.Value);
        Assert.Equal(2 + bonusCrowns, game.player.Crowns.Value);
        Assert.Equal(weapon ? ["crossbow g0 l0 x0"] : [], game.level.ItemRewards.Select(i => i.ToString()));
        Assert.Equal(bonusScrolls, game.level.ConsumableRewards.GetValueOrDefault(game.Scrolls));
        // Formatted with the invariant culture, so that the expected text has a decimal point on
        // every machine.
        Assert.True(game.host.log.Contains("percent of health left: " + healthLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(weapon, game.host.log.Contains("weapon: crossbow"));
        Assert.Equal(bonusScrolls > 0f, game.host.log.Contains("bonus scrolls: 1.5"));
    }

    [Fact]
    public void The_lost_nights_weapon_is_the_worn_one_else_the_best_owned_one_else_a_random_one()
    {
        // With one reward weapon the random choice has a known result. The king's default weapon
        // is a bow, so a crossbow also shows that the default does not count as worn or owned.
        using var game = new RewardKingdom(rewardWeapons: ["crossbow"]);
        game.Open(KingdomFixture.MainScene);

        // 0.4 is high enough for the weapon and too low for crowns and scrolls. Each call appends
        // to the pool, so the newest item is the last one.
        game.level.AddLostNightBonus(0.4f);
        Assert.Equal("crossbow", game.level.ItemRewards[^1].prefabId);
        Assert.True(game.host.log.Contains("random weapon: crossbow"));

        game.inventory.AddItem(new InventoryItem("bow", 1, 0));
        // Armor with a higher number than the bow must be passed over, because only weapons
        // compete for best owned.
        game.inventory.AddItem(new InventoryItem("armor", 4, 0));
        game.level.AddLostNightBonus(0.4f);
        Assert.Equal("bow", game.level.ItemRewards[^1].prefabId);
        Assert.True(game.host.log.Contains("best weapon: bow"));

        // Now a bow is owned and a crossbow is worn, and the worn one must win. Its own numbers
        // are not copied: the reward starts at zero.
        game.Wear(new InventoryItem("crossbow", 3, 2));
        game.level.AddLostNightBonus(0.4f);
        Assert.Equal("crossbow g0 l0 x0", game.level.ItemRewards[^1].ToString());
        Assert.True(game.host.log.Contains("weapon: crossbow"));
    }

    [Fact]
    public void A_lost_night_grants_its_pool_at_once_and_the_tutorial_kingdom_pays_only_what_was_dropped()
    {
        using var game = new RewardKingdom(level => level.weaponProgressRequired = [1f]);
        game.Open(KingdomFixture.TutorialScene);
        game.StartNight();
        game.level.AddConsumableReward(game.Scrolls, 2.5f);
        game.level.AddCrownReward(1.2f);
        game.level.AddWeaponProgress(2f);
        game.level.LevelLose();
        game.host.StepSeconds(1.1f);

        Assert.IsType<UILoseScreen>(game.currentScreen);
        Assert.Empty(game.level.ItemRewards);
        Assert.Empty(game.level.ConsumableRewards);
        // 2.5 scrolls round up to 3. They form one record beside the weapon, which makes the two
        // inventory items checked next.
        Assert.Equal(3, game.inventory.GetItemCount("scrolls"));
        Assert.Equal(2, game.inventory.Items.Count);
        Assert.Equal(2, game.player.Crowns.Value);
        // This line is logged whenever the lost-night bonus is worked out, so its absence shows
        // that the tutorial kingdom skipped the bonus.
        Assert.DoesNotContain(game.host.log.Texts, t => t.StartsWith("percent of health left", StringComparison.Ordinal));
        Assert.Contains("\"prefabId\":\"scrolls\"", (string)game.backend.durable[Inventory.SaveKey], StringComparison.Ordinal);
    }

    [Fact]
    public void A_won_nights_pool_is_granted_and_saved_when_the_next_day_starts()
    {
        using var game = new RewardKingdom(level => level.weaponProgressRequired = [1f]);
        game.Open(KingdomFixture.MainScene);
        game.StartNight();
        game.level.AddWeaponProgress(1.5f);
        game.level.AddConsumableReward(game.Scrolls, 0.25f);
        game.WinNight();

        var win = Assert.IsType<UIWinScreen>(game.currentScreen);
        // While the win screen is open the rewards exist only in the pool: one weapon and one
        // scroll entry. The inventory receives them on Close, where 0.25 of a scroll rounds up to
        // 1.
        Assert.Empty(game.inventory.Items);
        Assert.Equal(2, game.level.ItemRewards.Count + game.level.ConsumableRewards.Count);

        win.Close();
        Assert.IsType<DayStage>(game.flow.CurrentStage);
        Assert.Empty(game.level.ItemRewards);
        Assert.Empty(game.level.ConsumableRewards);
        Assert.Equal(1, game.inventory.GetItemCount("scrolls"));
        Assert.Equal(2, game.inventory.Items.Count);

        // Saved and flushed, with the night index written before it.
        string saved = (string)game.backend.durable[Inventory.SaveKey];
        // Only the start is compared: the scrolls are saved first, and the weapon after them is
        // drawn at random.
        Assert.StartsWith("[{\"itemInfo\":{\"grade\":0,\"level\":0,\"count\":1},\"sortId\":0,\"prefabId\":\"scrolls\"}", saved, StringComparison.Ordinal);
        Assert.Equal(1, game.backend.durable["Wave"]);
    }

    [Fact]
    public void Without_their_counters_a_nights_coins_and_crowns_still_reach_the_saved_values()
    {
        using var game = new RewardKingdom(level => level.customGoldAmountPerWave = [10], withBars: false);
        game.Open(KingdomFixture.MainScene);
        int coinsBefore = game.player.Coins.Value;
        game.StartNight();
        game.level.AddCrownReward(3f);
        game.WinNight();

        Assert.Equal(coinsBefore + 10, game.player.Coins.Value);
        Assert.Equal(3, game.player.Crowns.Value);
        // One error for each missing counter, coins and crowns. The amounts are still paid, so a
        // scene without counters loses no rewards.
        Assert.Equal(2, game.host.log.Errors.Count(e => e.Contains("added to the saved value directly", StringComparison.Ordinal)));
    }

    /// <summary>The kingdoms of <see cref="KingdomFixture"/> with an item catalogue, coin and crown
    /// counters, and a king who carries an inventory and an equipment with a weapon slot.</summary>
    private sealed class RewardKingdom : IDisposable
    {
        /// <summary>
        /// The ids a random reward may have with the default weapons. Scrolls are in the catalogue
        /// but never among the reward items.
        /// </summary>
        public static readonly string[] RewardIds = ["bow", "crossbow", "armor"];

        private readonly KingdomFixture fixture;
        private readonly ItemType weaponType = new() { assetPath = "types/weapon" };
        private readonly ItemType armorType = new() { assetPath = "types/armor" };
        private readonly Dictionary<string, Template> definitions = [];

        public RewardKingdom(
            Action<Level>? configure = null,
            Action<SettingsStore>? seed = null,
            string[]? rewardWeapons = null,
            bool withBars = true)
        {
            fixture = new KingdomFixture(seed);
            var scrolls = Definition<ConsumableItem>("scrolls", null);
            Definition<WeaponItem>("bow", weaponType);
            Definition<WeaponItem>("crossbow", weaponType);
            Definition<ArmorItem>("armor", armorType);
            var weaponSlot = new EquipmentSlot { assetPath = "slots/weapon", itemType = weaponType, slotId = "weapon" };
            // Armor is appended whatever weapons a test asks for. An id without a definition
            // throws here, so the definitions above must come first.
            var rewards = (rewardWeapons ?? ["bow", "crossbow"]).Append("armor").Select(id => definitions[id]).ToList();

            // Runs when a scene is built, not now, and again for each gameplay scene opened. The
            // kingdom's root is still inactive at that point, so everything added here wakes
            // together with the level.
            fixture.configureLevel = level =>
            {
                var catalogue = new SceneObject("Items", level.sceneObject).AddComponent<ItemManager>();
                catalogue.items = [.. definitions.Values];
                catalogue.rewardItems = rewards;
                catalogue.weaponType = weaponType;
                catalogue.weaponScrolls = scrolls;
                if (withBars)
                {
                    new SceneObject("Coins", level.sceneObject).AddComponent<CoinBar>();
                    new SceneObject("Crowns", level.sceneObject).AddComponent<CrownBar>();
                }

                // Replaces the fixture's plain king, which has only movement, so that rewards have
                // an inventory to go to.
                level.playerPrefab = new Template("King", king =>
                {
                    king.AddComponent<PlayerMovement>();
                    king.AddComponent<PlayerShooting>();
                    _ = new SceneObject("BowPivot", king);
                    king.AddComponent<Inventory>();
                    var equipment = king.AddComponent<PlayerEquipment>();
                    equipment.slots = [weaponSlot];
                    // The same slot object as slots[0], the one Wear equips into, so a worn weapon
                    // is found as the weapon slot's content.
                    equipment.weaponSlot = weaponSlot;
                    equipment.defaultWeapon = definitions["bow"];
                });
                // Comes last, so that a test's own settings win over the defaults above.
                configure?.Invoke(level);
            };
        }

        public GameHost host => fixture.host;

        public CountingBackend backend => fixture.backend;

        public PlayerInfo player => fixture.player;

        public Level level => fixture.level;

        public GameFlow flow => fixture.flow;

        public UIScreen? currentScreen => fixture.currentScreen;

        /// <summary>
        /// Looked up from the spawned king at each read, so it fails before Open and follows the
        /// new king after another scene is opened.
        /// </summary>
        public Inventory inventory => level.PlayerMovement!.GetComponent<Inventory>()!;

        public PlayerEquipment equipment => level.PlayerMovement!.GetComponent<PlayerEquipment>()!;

        public CrownBar CrownBar => SceneQuery.FindFirst<CrownBar>(includeInactive: true)!;

        public ConsumableItem Scrolls => ItemManager.Instance!.WeaponScrolls!;

        /// <summary>Main-kingdom nights of the given number of enemies, each able to drop 5 coins,
        /// 5/3 crowns and 2 scrolls at most.</summary>
        public static RewardKingdom WithEnemies(int count)
        {
            var game = new RewardKingdom();
            var grunt = new Template("Grunt", g =>
            {
                g.AddComponent<CoinsOnDeath>().coinAmount = 5f;
                var drops = g.AddComponent<RewardsOnDeath>();
                drops.gemsAmount = 5f / 3f;
                drops.rewards = [new RewardsOnDeath.RewardInfo { amount = 2f }, new RewardsOnDeath.RewardInfo { amount = 0.5f }];
            });
            // Changes the fixture's wave table, so it must happen before Open. All initial waves
            // get the same enemies, which makes the result independent of the night; the tutorial
            // kingdom's waves stay empty.
            foreach (var wave in game.fixture.mainLevel.initialWaves)
            {
                wave.spawnInfos = [new PointSpawnInfo { count = count, enemyPrefab = grunt, pointTag = game.fixture.lane }];
            }

            return game;
        }

        public void Open(string scene) => fixture.Open(scene);

        /// <summary>Equips the record into the weapon slot.</summary>
        public void Wear(InventoryItem weapon) => equipment.EquipItem(equipment.slots[0], weapon);

        public void StartNight() => fixture.StartNight();

        public void WinNight() => fixture.WinNight();

        public void Dispose() => fixture.Dispose();

        /// <summary>
        /// Builds an item template and files it under its id. The same id becomes the item's
        /// prefabId, which is why tests can compare rewards by that text.
        /// </summary>
        private Template Definition<T>(string id, ItemType? type)
            where T : Item, new()
        {
            var template = new Template(id, root =>
            {
                if (typeof(T) == typeof(WeaponItem))
                {
                    root.AddComponent<RangedWeapon>();
                }

                var item = root.AddComponent<T>();
                item.prefabId = id;
                item.itemType = type;
            });
            definitions[id] = template;
            return template;
        }
    }
}

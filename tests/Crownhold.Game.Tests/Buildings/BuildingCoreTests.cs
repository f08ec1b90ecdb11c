/*
 * Checks the upgrade rules that buildings share: the price curve, payment in instalments, refunds,
 * level caps, locks and saving, and what the label then shows. Apart from the two price theories,
 * the tests give kit.build a lambda that makes the sites, call kit.Open to load the kingdom and
 * run that lambda, then move the king and step frames. The captured building variables are null
 * until Open has run, and a further Open replaces them. Coins are read from the player's balance,
 * so payments and refunds show up as plain differences from the start amount.
 */
using System.Numerics;
using Crownhold.Game.Buildings;
using Crownhold.Game.Tests.Fixtures;

namespace Crownhold.Game.Tests.Buildings;

public sealed class BuildingCoreTests
{
    /// <summary>
    /// The rows fit 300 * (level + 1)^(1.5 + 0.2 * level) with the fraction dropped: level 1 gives
    /// 300 * 2^1.7 = 974.7, so 974, and level 4 gives 300 * 5^2.3 = 12154.8, so 12154. Rounding to
    /// the nearest coin would break both rows.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(1, 974)]
    [InlineData(2, 2419)]
    [InlineData(3, 5513)]
    [InlineData(4, 12154)]
    public void The_price_curve_in_single_floats_gives_the_price_table(int level, int price) =>
        Assert.Equal(price, Building.PriceForLevel(level, 300, 1.5f, 0.2f));

    /// <summary>
    /// Level 0 is a case of its own, since ten times zero would make the first purchase free. From
    /// level 1 the price is 10 * level, so level 7 costs 70.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(7, 70)]
    public void The_windmill_costs_five_then_ten_per_level(int level, int price) =>
        Assert.Equal(price, Building.WindmillPriceForLevel(level));

    [Fact]
    public void A_price_of_974_is_paid_in_ten_payments_of_97_and_one_of_4_then_the_level_rises_and_is_saved()
    {
        Building house = null!;
        // The level is seeded before the kingdom loads, so the house starts at level 1 with a
        // price of 974 instead of 300.
        using var kit = new BuildingKit(startCoins: 5000, seed: BuildingKit.Levels(("House", 1)));
        kit.build = (_, root) => house = BuildingKit.Site(root, "House", new Vector3(10, 0, 0));
        kit.Open();
        Assert.Equal(974, house.CurrentPrice);
        int upgrades = 0;
        house.OnBuildingUpgrade += () => upgrades++;

        kit.Place(BuildingKit.AreaOf(house));
        var payments = new List<int>();
        int last = kit.coins;
        // Stepping one frame at a time records each drop of the balance as its own payment; longer
        // steps would merge several. The loop ends at the upgrade, or after 240 frames if none
        // comes, so a broken payment fails the asserts instead of hanging.
        for (int frame = 0; frame < 240 && upgrades == 0; frame++)
        {
            kit.Step();
            if (kit.coins != last)
            {
                payments.Add(last - kit.coins);
                last = kit.coins;
            }
        }

        // An instalment is a tenth of the full price in whole coins, 974 / 10 = 97. Ten of them
        // make 970, and the eleventh pays the remaining 4.
        Assert.Equal([97, 97, 97, 97, 97, 97, 97, 97, 97, 97, 4], payments);
        Assert.Equal(1, upgrades);
        Assert.Equal(2, house.BuildingLevel);
        Assert.Equal(2, BuildingKit.SavedLevel(kit.game, "House"));
        Assert.Equal(5000 - 974, kit.coins);
        Assert.Equal(2419, house.CurrentPrice);
        // The label counts one higher than the level and reads lvl3 at level 2, while the model
        // list below is indexed by the level itself.
        Assert.Equal("lvl3", house.lable!.levelText!.text);
        Assert.Equal("2419", house.lable.priceText!.text);
        Assert.True(house.buildings[2].activeSelf);
        Assert.False(house.buildings[1].activeSelf);
        Assert.Contains("PlayerUpgradedBuilding", kit.game.eventNames);
    }

    [Fact]
    public void With_five_coins_the_payment_stalls_at_295_and_leaving_refunds_everything()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 5);
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();

        kit.Place(BuildingKit.AreaOf(castle));
        // An instalment on 300 would be 30, but the purse holds 5, so 5 are taken and the payment
        // waits with 295 still to pay.
        kit.Seconds(1.5f);
        Assert.Equal(0, kit.coins);
        Assert.Equal(295, castle.CurrentPrice);
        Assert.Equal("295", castle.lable!.priceText!.text);
        Assert.Equal(0, castle.BuildingLevel);
        Assert.False(castle.IsBuilding);

        // Out of the area but still near the building.
        kit.Place(BuildingKit.AreaOf(castle) + new Vector3(0, 0, 2.5f));
        // The area is centred at z -4, so the king now stands at z -1.5: outside the area, which
        // is 1 wide, yet within the trigger radius of 7. This shows that leaving the area is
        // enough for the refund.
        kit.Step(2);
        Assert.True(castle.buildingTrigger!.IsPlayerInArea);
        Assert.Equal(5, kit.coins);
        Assert.Equal(300, castle.CurrentPrice);
        Assert.Equal("300", castle.lable.priceText.text);
        Assert.Equal(0, castle.BuildingCoinsSpent);
    }

    [Fact]
    public void The_area_waits_until_the_king_stands_still_and_pays_for_one_level_per_visit()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 10000);
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();

        kit.Place(BuildingKit.AreaOf(castle), moving: true);
        kit.Step(30);
        Assert.Equal(10000, kit.coins);

        // Standing still: the first frame only notices the king, the next one pays.
        kit.Away();
        // A frame with the king far away lets the area see him gone, so the frames counted below
        // begin with a fresh entry.
        kit.Step();
        kit.Place(BuildingKit.AreaOf(castle));
        kit.Step();
        Assert.Equal(10000, kit.coins);
        kit.Step();
        // The first instalment is a tenth of the level 0 price of 300.
        Assert.Equal(10000 - 30, kit.coins);

        // Walking around inside during the payment does not stop it.
        kit.king.RawInput = (true) ? System.Numerics.Vector2.UnitX : System.Numerics.Vector2.Zero;
        kit.Seconds(3f);
        Assert.Equal(1, castle.BuildingLevel);
        Assert.Equal(10000 - 300, kit.coins);

        // Still inside after the level: nothing more until he has left once.
        kit.king.RawInput = (false) ? System.Numerics.Vector2.UnitX : System.Numerics.Vector2.Zero;
        kit.Seconds(2f);
        Assert.Equal(10000 - 300, kit.coins);
        kit.Away();
        // Positions are noticed when frames run, so the area needs these steps to register that he
        // left; moving him out and back between two frames would not count as a new visit.
        kit.Step(2);
        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(3f);
        Assert.Equal(2, castle.BuildingLevel);
        Assert.Equal(10000 - 300 - 974, kit.coins);
    }

    [Fact]
    public void A_dependent_building_is_capped_by_the_castle_and_says_what_to_upgrade()
    {
        Building castle = null!, house = null!;
        using var kit = new BuildingKit(startCoins: 5000, seed: BuildingKit.Levels(("Castle", 1), ("House", 1)));
        kit.build = (k, root) =>
        {
            castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
            BuildingKit.CastleOf(castle);
            house = BuildingKit.Site(root, "House", new Vector3(20, 0, 0));
            // HouseOf ties the house to castle level 1. The house is therefore visible, but it may
            // not rise above the castle's own level, which is also 1.
            k.HouseOf(house, castle);
        };
        kit.Open();
        Assert.True(house.IsShow);

        kit.Place(BuildingKit.AreaOf(house));
        kit.Seconds(3f);
        Assert.Equal(1, house.BuildingLevel);
        // 5000 coins would cover the price of 974, so it is the cap and not the purse that stops
        // the payment.
        Assert.Equal(5000, kit.coins);
        Assert.True(kit.game.host.log.Contains("test: 1, 1"));
        Assert.Equal("upgrade Castle", house.lable!.infoText!.text);
    }

    [Fact]
    public void A_dependent_building_stays_hidden_until_its_dependency_reaches_the_level()
    {
        Building castle = null!, house = null!;
        using var kit = new BuildingKit(startCoins: 5000);
        kit.build = (k, root) =>
        {
            castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
            BuildingKit.CastleOf(castle);
            house = BuildingKit.Site(root, "House", new Vector3(20, 0, 0));
            k.HouseOf(house, castle);
        };
        kit.Open();
        // The castle at level 0 is below the required level 1, so the house hides even
        // buildings[0], the model of an empty site.
        Assert.False(house.IsShow);
        Assert.All(house.buildings, m => Assert.False(m.activeSelf));

        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(3f);
        Assert.Equal(1, castle.BuildingLevel);
        Assert.True(house.IsShow);
        Assert.True(house.buildings[0].activeSelf);
    }

    [Fact]
    public void At_the_maximum_level_the_label_says_max_and_nothing_is_paid()
    {
        Building tower = null!;
        using var kit = new BuildingKit(startCoins: 5000, seed: BuildingKit.Levels(("Tower", 2)));
        // Three models stand for levels 0, 1 and 2, so the saved level 2 is already the last one.
        kit.build = (_, root) => tower = BuildingKit.Site(root, "Tower", Vector3.Zero, models: 3);
        kit.Open();
        Assert.True(tower.IsLevelMax);
        Assert.Equal("max", tower.lable!.levelText!.text);
        Assert.False(tower.lable.priceGroup!.activeSelf);
        Assert.True(tower.lable.nameArrow!.activeSelf);

        kit.Place(BuildingKit.AreaOf(tower));
        kit.Seconds(3f);
        Assert.Equal(5000, kit.coins);
        Assert.Equal(2, tower.BuildingLevel);
    }

    [Fact]
    public void A_locked_level_holds_the_building_until_the_lock_is_lifted()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 20000, seed: BuildingKit.Levels(("Castle", 3)));
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();
        // The lock holds when it equals the current level, here 3. It is set after Open because
        // the castle does not exist before that.
        castle.UpgradeLockedLevel = 3;

        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(3f);
        Assert.Equal(20000, kit.coins);

        // No level equals -1, so nothing is locked any more. The king then leaves and returns to
        // begin a new visit, which costs the level 3 price of 5513.
        castle.UpgradeLockedLevel = -1;
        kit.Away();
        kit.Step(2);
        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(3f);
        Assert.Equal(4, castle.BuildingLevel);
        Assert.Equal(20000 - 5513, kit.coins);
    }

    [Fact]
    public void Closing_the_game_during_a_payment_returns_the_paid_coins_durably()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 1000);
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();
        kit.Place(BuildingKit.AreaOf(castle));
        // This stops in the middle of the payment: part of the 300 has left the purse but the
        // level is not reached, so there is something to give back.
        kit.Seconds(0.6f);
        Assert.True(castle.BuildingCoinsSpent > 0);
        Assert.True(kit.coins < 1000);

        kit.game.host.Quit();
        Assert.Equal(1000, kit.coins);
        Assert.Equal(0, castle.BuildingCoinsSpent);
        // Raising the balance in memory is not enough. The store must be flushed as well, or the
        // refund would be lost when the process ends.
        Assert.False(kit.game.store.hasUnflushedChanges);
    }

    [Fact]
    public void Levels_are_saved_per_scene_building_name_and_index()
    {
        Building house = null!;
        using var kit = new BuildingKit();
        // The save key joins scene, name, index and the word Level, which gives
        // TutorialHouse2Level. The index keeps buildings with the same name apart.
        kit.build = (_, root) => house = BuildingKit.Site(root, "House", Vector3.Zero, index: "2");
        kit.Open();
        Assert.Equal("TutorialHouse2Level", house.GetBuildingSaveId());
        house.UpgradeBuilding();
        Assert.Equal(1, kit.game.store.GetInt("TutorialHouse2Level"));

        // Each load runs kit.build again, so house now refers to a new building that reads its own
        // key and starts at 0. Going back to the first kingdom finds the saved 1.
        kit.Open(KingdomFixture.MainScene);
        Assert.Equal(0, house.BuildingLevel);
        Assert.Equal("MainHouse2Level", house.GetBuildingSaveId());
        kit.Open(KingdomFixture.TutorialScene);
        Assert.Equal(1, house.BuildingLevel);
    }

    [Fact]
    public void An_upgrade_without_an_analytics_id_is_complete_and_logs_an_error()
    {
        Building house = null!;
        using var kit = new BuildingKit();
        kit.build = (_, root) =>
        {
            house = BuildingKit.Site(root, "House", Vector3.Zero);
            // Site fills the id from the name, so it has to be cleared after that call and before
            // the upgrade that reports it.
            house.analyticsId = string.Empty;
        };
        kit.Open();
        house.UpgradeBuilding();
        Assert.Equal(1, house.BuildingLevel);
        Assert.True(kit.game.host.log.Contains("no analytics id set for building on :House"));
    }

    [Fact]
    public void By_night_neither_label_nor_area_appears_when_the_king_walks_past()
    {
        Building castle = null!;
        using var kit = new BuildingKit(startCoins: 5000, seed: BuildingKit.Levels(("Castle", 1)));
        kit.build = (_, root) => castle = BuildingKit.Site(root, "Castle", Vector3.Zero);
        kit.Open();
        // The king is taken out of the trigger, with two frames to notice it, before night falls.
        // Placing him at the castle later is then a new approach and not a visit left over from
        // the day.
        kit.Away();
        kit.Step(2);
        kit.game.StartNight();
        kit.Step(30);
        kit.Place(BuildingKit.AreaOf(castle));
        kit.Seconds(3f);
        // He stands 4 from the castle, inside the trigger radius of 7, and could pay the 974, so
        // it is the night that keeps the trigger and the area off.
        Assert.False(castle.buildingTrigger!.IsPlayerInArea);
        Assert.False(castle.upgradeArea!.IsCanUpgrade);
        Assert.Equal(5000, kit.coins);
    }
}

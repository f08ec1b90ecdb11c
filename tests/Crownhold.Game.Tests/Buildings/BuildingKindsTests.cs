/*
 * Checks what sets each kind of building apart: health and ruins, the castle's alarm and fall,
 * income of houses and windmills, tower fire, wall gates, and the coins and rewards that come out
 * of a night. Most tests seed saved levels, attach the component they need to a site inside
 * kit.build, open the kingdom and let time pass. Nights are driven by StartNight or by the Y key,
 * which starts a night by day and ends a running one. A coin is a scene object worth 5 when
 * collected, so income can be checked both by counting coins and by the player's balance.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Buildings;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

public sealed class BuildingKindsTests
{
    /// <summary>
    /// Sets the amount alone; the other fields of the damage record keep their defaults.
    /// </summary>
    private static DamageInfo Hit(float damage) => new() { damage = damage };

    /// <summary>
    /// Health rises by 50 per level between these rows: 100 at level 1 and 200 two levels later.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(3, 200f)]
    public void Health_follows_the_level(int level, float health)
    {
        Building house = null!;
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("House", level)));
        kit.build = (_, root) => house = BuildingKit.Site(root, "House", Vector3.Zero);
        kit.Open();
        Assert.Equal(health, house.buildingHealth!.MaxHealth);
        Assert.True(house.buildingHealth.IsAlive);
    }

    [Fact]
    public void A_building_dies_once_turns_to_ruins_and_stands_again_after_the_night()
    {
        Building house = null!;
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("House", 1)));
        kit.build = (_, root) => house = BuildingKit.Site(root, "House", Vector3.Zero);
        kit.Open();
        var health = house.buildingHealth!;
        int deaths = 0, damages = 0, updates = 0;
        health.OnDeath += _ => deaths++;
        health.OnDamage += _ => damages++;
        health.OnHealthUpdated += _ => updates++;

        kit.Away();
        kit.game.StartNight();
        health.TakeDamage(Hit(60), Vector3.Zero, false);
        Assert.Equal(0, deaths);
        health.TakeDamage(Hit(60), Vector3.Zero, false);
        health.TakeDamage(Hit(60), Vector3.Zero, false);
        // Health runs 100, 40, -20, -80. The second hit kills; the third still reports damage and
        // a health update but no second death. Health is not clamped at zero, so the overkill
        // stays visible.
        Assert.Equal((1, 3, 3), (deaths, damages, updates));
        Assert.Equal(-80f, health.CurrentHealth);
        Assert.True(house.ruins!.activeSelf);
        Assert.All(house.buildings, m => Assert.False(m.activeSelf));
        Assert.False(house.targetCollider!.enabled);
        // Falling to ruins does not cost the level: the save still holds 1, and it is model 1 that
        // returns after the night.
        Assert.Equal(1, BuildingKit.SavedLevel(kit.game, "House"));

        // The debug key ends the night: health is full at once, the model is back a second later.
        kit.game.Press('Y');
        Assert.True(health.IsAlive);
        Assert.Equal(100f, health.CurrentHealth);
        Assert.True(house.ruins.activeSelf);
        // Passes the one second delay with some margin, so that the check does not depend on the
        // exact frame.
        kit.Seconds(1.2f);
        Assert.False(house.ruins.activeSelf);
        Assert.True(house.buildings[1].activeSelf);
        Assert.True(house.targetCollider.enabled);
    }

    [Fact]
    public void An_empty_site_is_no_target_at_night()
    {
        Building site = null!;
        using var kit = new BuildingKit();
        kit.build = (_, root) => site = BuildingKit.Site(root, "House", Vector3.Zero);
        kit.Open();
        // Without a saved level the site is at level 0 and does not count as alive. For the night
        // its collider is switched off, so a search by collider does not find it, and the end of
        // the night switches it on again.
        Assert.False(site.buildingHealth!.IsAlive);
        kit.game.StartNight();
        Assert.False(site.targetCollider!.enabled);
        kit.game.Press('Y');
        Assert.True(site.targetCollider.enabled);
    }

    [Fact]
    public void The_castle_announces_one_attack_for_a_stream_of_hits_and_its_end_two_seconds_after_the_last()
    {
        Castle castle = null!;
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Castle", 3)));
        kit.build = (_, root) => castle = BuildingKit.CastleOf(BuildingKit.Site(root, "Castle", Vector3.Zero));
        kit.Open();
        int starts = 0, stops = 0;
        castle.OnBeingAttack += () => starts++;
        castle.OnAttackStop += () => stops++;
        var health = castle.buildingHealth!;
        // The hits come 0.5 seconds apart, well under the two quiet seconds that end an attack, so
        // each one prolongs the same attack and starts stays at 1.
        for (int i = 0; i < 4; i++)
        {
            health.TakeDamage(Hit(1), Vector3.Zero, false);
            kit.Seconds(0.5f);
        }

        Assert.Equal((1, 0), (starts, stops));
        // The loop already let 0.5 seconds pass after the last hit. Another 1.4 makes 1.9, just
        // short of two seconds, and the next 0.2 makes 2.1.
        kit.Seconds(1.4f);
        Assert.Equal(0, stops);
        kit.Seconds(0.2f);
        Assert.Equal((1, 1), (starts, stops));
    }

    [Fact]
    public void The_castles_fall_loses_the_night()
    {
        Castle castle = null!;
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Castle", 1)));
        kit.build = (_, root) => castle = BuildingKit.CastleOf(BuildingKit.Site(root, "Castle", Vector3.Zero));
        kit.Open();
        kit.game.StartNight();
        int loses = 0;
        kit.game.level.OnPlayerLose += () => loses++;
        // A level 1 building has 100 health, so this one hit is enough to bring the castle down.
        castle.buildingHealth!.TakeDamage(Hit(500), Vector3.Zero, false);
        Assert.Equal(1, loses);
        Assert.True(kit.game.level.IsPlayerLose);
    }

    /// <summary>
    /// Income fits 50 * level^1.5 with the fraction dropped: level 2 gives 141.4, so 141, and level
    /// 3 gives 259.8, so 259. The gain is taken between the truncated values, 259 - 141 = 118 at
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(1, 50, 91)]
    [InlineData(2, 141, 118)]
    [InlineData(3, 259, 141)]
    [InlineData(4, 400, 159)]
    [InlineData(5, 559, 175)]
    public void House_income_grows_with_the_level(int level, int income, int next)
    {
        Assert.Equal(income, House.IncomeForLevel(level, 50, 1.5f));
        Assert.Equal(next, House.IncomeForLevel(level + 1, 50, 1.5f) - income);
    }

    [Fact]
    public void A_level_3_house_pays_51_coins_of_5_at_night_end_and_a_destroyed_house_skips_one_night()
    {
        House house = null!;
        // The castle needs a saved level too, because HouseOf makes the house depend on it; level
        // 5 also stays above the house's own level 3.
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Castle", 5), ("House", 3)));
        kit.build = (k, root) =>
        {
            var castle = BuildingKit.Site(root, "Castle", new Vector3(-30, 0, 0));
            BuildingKit.CastleOf(castle);
            house = k.HouseOf(BuildingKit.Site(root, "House", Vector3.Zero), castle);
        };
        kit.Open();
        Assert.Equal((259, 141), (house.CurrentReward, house.NextReward));
        Assert.Equal("259", house.houseLable!.currentReward!.text);
        Assert.Equal("+141", house.houseLable.nextReward!.text);

        // The first press starts the night and the second ends it, which is the moment the house
        // pays.
        kit.game.Press('Y');
        kit.game.Press('Y');
        // 259 / 5 gives 51 whole coins worth 255; the remaining 4 does not become a coin.
        Assert.Equal(51, house.Rewards.Count);
        Assert.Equal(51, SceneQuery.FindAll<Coin>().Count);

        // Destroyed in the next night: nothing at its end, but the night after pays again. Wait until
        // the paid coins have all been picked up, so that counting coins counts new payments only.
        Assert.True(kit.game.host.RunUntil(() => SceneQuery.FindAll<Coin>().Count == 0, 20f));
        kit.game.Press('Y');
        // A level 3 house has 200 health, so this hit destroys it while the night is running.
        house.building!.buildingHealth!.TakeDamage(Hit(1000), Vector3.Zero, false);
        int before = SceneQuery.FindAll<Coin>().Count;
        kit.game.Press('Y');
        Assert.Equal(before, SceneQuery.FindAll<Coin>().Count);
        // The skipped night settles the matter: the house may earn again, and the next full night
        // adds another 51 coins.
        Assert.True(house.IsCanGetReward);
        kit.game.Press('Y');
        kit.game.Press('Y');
        Assert.Equal(before + 51, SceneQuery.FindAll<Coin>().Count);
    }

    [Fact]
    public void Income_coins_fly_to_the_king_two_seconds_after_they_are_paid()
    {
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Castle", 5), ("House", 1)));
        kit.build = (k, root) =>
        {
            var castle = BuildingKit.Site(root, "Castle", new Vector3(-30, 0, 0));
            BuildingKit.CastleOf(castle);
            k.HouseOf(BuildingKit.Site(root, "House", Vector3.Zero), castle);
        };
        kit.Open();
        kit.game.Press('Y');
        // The balance is read after the night has begun and before its end pays out, so the later
        // difference is the income alone.
        int coins = kit.coins;
        kit.game.Press('Y');
        // 1.5 seconds is short of the two second wait, so nothing has arrived yet. The 3 seconds
        // after it cover the rest of the wait and the flight of the ten coins that make up 50.
        kit.Seconds(1.5f);
        Assert.Equal(coins, kit.coins);
        kit.Seconds(3f);
        Assert.Equal(coins + 50, kit.coins);
        Assert.Empty(SceneQuery.FindAll<Coin>());
    }

    [Fact]
    public void A_windmill_pays_each_built_field_by_its_level_and_shows_the_total()
    {
        Windmill mill = null!;
        var fields = new List<House>();
        // Three of the four fields get a saved level. Field3 has none and stays an empty site,
        // which must not count towards the reward.
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Mill", 2), ("Field0", 1), ("Field1", 1), ("Field2", 1)));
        kit.build = (k, root) =>
        {
            var millBuilding = BuildingKit.Site(root, "Mill", Vector3.Zero);
            mill = millBuilding.sceneObject.AddComponent<Windmill>();
            mill.building = millBuilding;
            mill.defaultFieldReward = 10;
            var labelObject = new SceneObject("MillLable", millBuilding.sceneObject);
            var label = labelObject.AddComponent<WindmillLable>();
            label.currentReward = labelObject.AddComponent<Engine.UI.UIText>();
            label.nextReward = new SceneObject("Next", labelObject).AddComponent<Engine.UI.UIText>();
            label.rewardGroup = new SceneObject("RewardGroup", labelObject);
            label.fieldInfoGroup = new SceneObject("FieldInfo", labelObject);
            mill.lable = label;
            for (int i = 0; i < 4; i++)
            {
                // The number is part of the name and not an index, so the save key is
                // TutorialField0Level and matches the seeds above. Two models make level 1 the
                // last level of a field.
                var fieldBuilding = BuildingKit.Site(millBuilding.sceneObject, "Field" + i, new Vector3(10 * (i + 1), 0, 0), models: 2);
                fieldBuilding.isWindmillPrices = true;
                // Passing null leaves out the castle dependency; the field is linked to its mill
                // instead.
                var field = k.HouseOf(fieldBuilding, null);
                field.windmill = mill;
                field.isGetReward = false;
                fields.Add(field);
            }
        };
        kit.Open();
        Assert.Equal(3, mill.GetActiveField());
        // Each built field yields 10 per level of the mill: 3 fields * 2 levels * 10 = 60. One
        // more mill level would add 3 * 10 = 30.
        Assert.Equal((60, 30), (mill.CurrentReward, mill.NextReward));
        Assert.Equal("60", mill.lable!.currentReward!.text);
        Assert.Equal("+30", mill.lable.nextReward!.text);
        Assert.False(mill.lable.fieldInfoGroup!.activeSelf);
        // A built field reports no current income of its own and gives the mill's rate per field,
        // 2 * 10 = 20, as the next one.
        Assert.Equal((0, 20), (fields[0].CurrentReward, fields[0].NextReward));
        // The empty field is at level 0 of the windmill prices, the special case that costs 5.
        Assert.Equal(5, fields[3].building!.CurrentPrice);

        kit.game.Press('Y');
        kit.game.Press('Y');
        // A built field pays its 20 as four coins of 5 and the empty one pays none. The coins are
        // listed with the fields and not with the mill.
        Assert.Equal([4, 4, 4, 0], fields.Select(f => f.Rewards.Count));
    }

    [Fact]
    public void A_tower_shoots_by_its_level_and_stops_when_destroyed_until_the_next_night()
    {
        Tower tower = null!;
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Tower", 1)));
        kit.build = (k, root) =>
        {
            var building = BuildingKit.Site(root, "Tower", Vector3.Zero);
            var detection = building.sceneObject.AddComponent<UnitTargetDetection>();
            // A mask is a set of bits, so the layer number has to be shifted into place; using 14
            // directly would select other layers.
            detection.mask = 1 << BuildingKit.EnemiesLayer;
            detection.radius = 15f;
            detection.nextCheckTimeScale = 0.1f;
            tower = building.sceneObject.AddComponent<Tower>();
            tower.arrow = k.arrowTemplate;
            tower.shootPoint = new SceneObject("ShootPoint", building.sceneObject).transform;
            tower.fireRate = 0.5f;
            // The negative step shortens the pause between shots as the tower grows: 0.5 - 0.2 * 1
            // = 0.3 seconds at level 1.
            tower.fireRatePerLevel = -0.2f;
        };
        kit.Open();
        Assert.Equal(0.3f, tower.FireIntervalForLevel(1), 5);
        // Damage grows by 0.5 per level, from 5.5 at level 1 to 6.5 at level 3.
        Assert.Equal(5.5f, tower.DamageForLevel(1));
        Assert.Equal(6.5f, tower.DamageForLevel(3));

        kit.game.StartNight();
        var enemy = BuildingKit.Enemy(new Vector3(8, 0, 0));
        // The default 10 health would run out at the second arrow of 5.5 and end the count early.
        enemy.health = 1000f;
        kit.Seconds(3.05f);
        // 3.05 / 0.3 is about ten shots. The lower bound of 8 leaves room for finding the target
        // and for arrows still in flight.
        Assert.InRange(enemy.hits, 8, 10);
        Assert.All(enemy.damages, d => Assert.Equal(5.5f, d));

        tower.GetComponent<BuildingHealth>()!.TakeDamage(Hit(1000), Vector3.Zero, false);
        Assert.True(tower.ShootingBlocked);
        // Arrows already in the air may still land after the tower has fallen, so they get a
        // second before the count that must then stand still.
        kit.Seconds(1f);
        int hits = enemy.hits;
        kit.Seconds(2f);
        Assert.Equal(hits, enemy.hits);

        // One press ends this night and the other starts the next, after which the tower may shoot
        // again.
        kit.game.Press('Y');
        kit.game.Press('Y');
        Assert.False(tower.ShootingBlocked);
    }

    [Fact]
    public void An_unbuilt_tower_never_shoots()
    {
        Tower tower = null!;
        using var kit = new BuildingKit();
        kit.build = (k, root) =>
        {
            var building = BuildingKit.Site(root, "Tower", Vector3.Zero);
            var detection = building.sceneObject.AddComponent<UnitTargetDetection>();
            detection.mask = 1 << BuildingKit.EnemiesLayer;
            detection.radius = 15f;
            tower = building.sceneObject.AddComponent<Tower>();
            tower.arrow = k.arrowTemplate;
            tower.shootPoint = building.transform;
        };
        kit.Open();
        // At a distance of 5 the enemy is well within the detection radius of 15, so range is not
        // what keeps the tower quiet; the site has no saved level and stands at 0.
        var enemy = BuildingKit.Enemy(new Vector3(5, 0, 0));
        kit.Seconds(2f);
        Assert.Equal(0, enemy.hits);
        // Counting arrows as well catches a shot that was fired but missed or has not landed yet.
        Assert.Empty(SceneQuery.FindAll<Arrow>());
    }

    [Fact]
    public void A_wall_opens_its_gate_for_an_ally_and_closes_it_after()
    {
        Wall wall = null!;
        using var kit = new BuildingKit(seed: BuildingKit.Levels(("Wall", 1)));
        kit.build = (_, root) =>
        {
            var building = BuildingKit.Site(root, "Wall", new Vector3(40, 0, 0), models: 3);
            wall = building.sceneObject.AddComponent<Wall>();
            wall.building = building;
            wall.mask = 1 << BuildingKit.UnitsLayer;
            // The empty site at level 0 gets no gate, so the loop starts at model 1. The wall's
            // own list is therefore shifted by one: wall.buildings[0] is the model of level 1, the
            // level seeded here.
            for (int i = 1; i < 3; i++)
            {
                new SceneObject("Gate", building.buildings[i]);
                wall.buildings.Add(building.buildings[i].transform);
            }
        };
        kit.Open();
        var gate = wall.buildings[0].Find("Gate")!;
        var ally = new SceneObject("Ally") { layer = BuildingKit.UnitsLayer };
        ally.transform.position = new Vector3(42, 0, 0);
        ally.AddComponent<SphereCollider>();
        // The ally stands 2 from the wall. Half a second is enough for the wall to notice him and
        // for the gate to rise its full 1.5.
        kit.Seconds(0.5f);
        Assert.True(wall.IsOpened);
        Assert.Equal(1.5f, gate.localPosition.Y, 4);

        ally.transform.position = new Vector3(60, 0, 0);
        // The position was set directly, so physics is told about it before the next search;
        // otherwise the ally could still be found beside the wall.
        Physics.SyncTransforms();
        kit.Seconds(0.5f);
        Assert.False(wall.IsOpened);
        Assert.Equal(0f, gate.localPosition.Y, 4);
    }

    [Fact]
    public void A_coin_touched_at_night_flies_at_once_and_counts_once()
    {
        using var kit = new BuildingKit();
        kit.Open();
        kit.game.StartNight();
        var coinObject = World.Spawn(kit.coinTemplate, new Vector3(50, 0, 50), Quaternion.Identity);
        var coin = coinObject.GetComponent<Coin>()!;
        // A kinematic body is not moved by gravity, so the coin stays at the spot where the king
        // is placed later.
        coin.rb!.isKinematic = true;
        // Longer than the two seconds after which income coins fly to the king; during the night
        // an untouched coin goes on waiting.
        kit.Seconds(3f);
        Assert.False(coin.IsCollecting);

        kit.Place(new Vector3(50, 0, 50));
        kit.Step(3);
        Assert.True(coin.IsCollecting);
        kit.Place(new Vector3(40, 0, 50));
        // A second call while the coin is already on its way must not collect it again, so the
        // balance may rise by 5 and not by 10. The king has moved 10 away, which keeps the coin in
        // flight while the balance is read.
        coin.FindPlayer();
        int coins = kit.coins;
        kit.Seconds(2f);
        Assert.False(World.Exists(coinObject));
        Assert.Equal(coins + 5, kit.coins);
    }

    [Fact]
    public void Untouched_night_coins_fly_two_seconds_after_the_win()
    {
        using var kit = new BuildingKit();
        kit.Open();
        kit.game.StartNight();
        var coinObject = World.Spawn(kit.coinTemplate, new Vector3(50, 0, 50), Quaternion.Identity);
        coinObject.GetComponent<Rigidbody>()!.isKinematic = true;
        int coins = kit.coins;
        // The win starts the two second wait. At 1.9 seconds the coin still exists, and the 6
        // seconds after that leave time for the flight.
        kit.game.level.LevelWin();
        kit.Seconds(1.9f);
        Assert.True(World.Exists(coinObject));
        kit.Seconds(6f);
        Assert.False(World.Exists(coinObject));
        Assert.Equal(coins + 5, kit.coins);
    }

    [Fact]
    public void Enemies_worth_0_4_coins_drop_one_on_the_third_death_and_carry_0_2()
    {
        using var kit = new BuildingKit();
        kit.Open();
        kit.game.StartNight();
        var drops = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Fractions add up across enemies: 0.4, then 0.8, then 1.2. The third death passes 1,
            // so one coin drops and 0.2 is carried over.
            var enemy = BuildingKit.Enemy(new Vector3(60 + i, 0, 0), coinAmount: 0.4f);
            enemy.TakeDamage(Hit(100), Vector3.Zero, false);
            drops.Add(SceneQuery.FindAll<Coin>().Count);
        }

        Assert.Equal([0, 0, 1], drops);
        Assert.Equal(1, kit.game.level.CoinReward);
        // Compared to four decimals because adding 0.4 in single floats does not give exactly 1.2.
        Assert.Equal(0.2f, kit.game.level.CoinCounter, 4);
        // The enemies stood at x 60, 61 and 62. The coin appears one unit above the third, whose
        // death released it.
        Assert.Equal(new Vector3(62, 1, 0), SceneQuery.FindAll<Coin>()[0].transform.position);
    }

    [Fact]
    public void An_enemy_without_scroll_rewards_still_adds_crowns_and_weapon_progress()
    {
        using var kit = new BuildingKit();
        kit.Open();
        var enemy = BuildingKit.Enemy(new Vector3(60, 0, 0));
        // The object is inactive while the component is added, so the reward values are in place
        // when it becomes active again.
        enemy.sceneObject.SetActive(false);
        var rewards = enemy.sceneObject.AddComponent<RewardsOnDeath>();
        rewards.gemsAmount = 1.5f;
        rewards.weaponProgress = 2f;
        // With 100 required, the 2 points gained below stay far from completing a weapon and can
        // be read back as they are.
        kit.game.level.weaponProgressRequired = [100f];
        enemy.sceneObject.SetActive(true);
        enemy.TakeDamage(Hit(100), Vector3.Zero, false);
        // 1.5 gems come out as two whole crowns, whereas the weapon progress stays a float.
        Assert.Equal(2, kit.game.level.CrownReward);
        Assert.Equal(2f, kit.game.player.NextWeaponProgress.Value);
        Assert.Equal(0f, rewards.GetMaxScrollReward());
    }
}

/*
 * Builds a small kingdom in code for the building tests and gives them the controls to play it.
 * The constructor prepares the fixture and a callback for each load, which hands the level its
 * coin and king templates, adds the coin and crown bars and then calls build. A test therefore
 * sets build first, calls Open, and uses king, Place and the stepping methods after that. Site
 * makes a plain building, on which CastleOf and HouseOf put a role. EnemyDummy serves as a target
 * that records the hits it takes.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

/// <summary>
/// A code-built kingdom with buildings: each site has level models, a label, an upgrade area and a
/// trigger, like the authored templates. The king stand-in is a small sphere on the king's layer.
/// </summary>
public sealed class BuildingKit : IDisposable
{
    /// <summary>
    /// Layers are plain numbers, whereas masks are sets of bits, so a mask for a layer is written 1
    /// &lt;&lt; layer. An object on the wrong layer is simply not found by the areas, triggers,
    /// arrows and detectors that use such masks.
    /// </summary>
    public const int KingLayer = 12;
    public const int BuildingsLayer = 9;
    public const int EnemiesLayer = 14;
    public const int UnitsLayer = 13;

    public readonly KingdomFixture game;

    /// <summary>Builds the scene's buildings (called on every load of a kingdom).</summary>
    public Action<BuildingKit, SceneObject>? build;

    /// <summary>
    /// The coin has two colliders. The solid one of 0.2 is its body and is the one given to the
    /// Coin as col; the wider trigger of 0.6 lets a touch register before the bodies meet.
    /// </summary>
    public readonly Template coinTemplate = new("Coin", c =>
    {
        c.layer = 17;
        var body = c.AddComponent<Rigidbody>();
        var solid = c.AddComponent<SphereCollider>();
        solid.radius = 0.2f;
        var trigger = c.AddComponent<SphereCollider>();
        trigger.radius = 0.6f;
        trigger.isTrigger = true;
        var coin = c.AddComponent<Coin>();
        coin.rb = body;
        coin.col = solid;
    });

    /// <summary>
    /// The arrow looks for the enemies' layer alone, so a tower's shots pass its own building and
    /// allied units.
    /// </summary>
    public readonly Template arrowTemplate = new("Arrow", a =>
    {
        var arrow = a.AddComponent<Arrow>();
        arrow.collisionMask = 1 << EnemiesLayer;
        arrow.hitRadius = 0.2f;
    });

    /// <summary>
    /// The seed goes to the fixture before a kingdom is opened, so buildings find their saved
    /// levels while loading. Both kingdoms start with the same number of coins.
    /// </summary>
    public BuildingKit(int startCoins = 0, Action<Engine.Storage.SettingsStore>? seed = null)
    {
        game = new KingdomFixture(seed) { tutorialStartCoins = startCoins, mainStartCoins = startCoins };
        game.configureLevel = level =>
        {
            level.rewardCoinPrefab = coinTemplate;
            level.playerPrefab = new Template("King", k =>
            {
                k.layer = KingLayer;
                k.AddComponent<SphereCollider>().radius = 0.4f;
                // The stand-in king does not walk by himself: tests place him and only his stick
                // deflection (what the upgrade areas read as walking) is set.
                k.AddComponent<PlayerMovement>().enabled = false;
            });
            var root = level.sceneObject.transform.parent!.sceneObject;
            var bars = new SceneObject("CoinBar", root);
            bars.AddComponent<CoinBar>();
            new SceneObject("CrownBar", root).AddComponent<CrownBar>();
            // Without a build action the kingdom simply has no sites, which is enough for tests
            // about coins and enemies.
            build?.Invoke(this, root);
        };
    }

    /// <summary>
    /// The king exists once Open has loaded a kingdom. Each load makes a new one, so read this
    /// property again instead of keeping the object.
    /// </summary>
    public PlayerMovement king => game.level.PlayerMovement!;

    public int coins => game.player.Coins.Value;

    public void Open(string scene = KingdomFixture.TutorialScene) => game.Open(scene);

    /// <summary>Puts the king somewhere, walking or standing.</summary>
    public void Place(Vector3 position, bool moving = false)
    {
        // The king jumps to the new place without crossing the space between, so no trigger on the
        // way notices him.
        king.transform.position = position;
        king.RawInput = (moving) ? System.Numerics.Vector2.UnitX : System.Numerics.Vector2.Zero;
        // Physics works on its own record of positions. Without this call the next overlap check
        // could still find the king where he was.
        Physics.SyncTransforms();
    }

    /// <summary>Moves the king far from every building.</summary>
    public void Away() => Place(new Vector3(500, 0, 500));

    public void Step(int frames = 1) => game.host.Step(frames);

    public void Seconds(float seconds) => game.host.StepSeconds(seconds);

    /// <summary>
    /// The number of models sets the highest level: five models stand for levels 0 to 4. An index
    /// becomes part of the save key, but Levels and SavedLevel do not add one, so a site with index
    /// 2 has to be named there as House2.
    /// </summary>
    public static Building Site(SceneObject parent, string name, Vector3 position, int models = 5, string index = "")
    {
        var root = new SceneObject(name, parent) { layer = BuildingsLayer };
        root.transform.position = position;
        var building = root.AddComponent<Building>();
        building.buildingName = name;
        building.buildingIndex = index;
        building.analyticsId = name.ToLowerInvariant();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 2f;
        capsule.height = 4f;
        building.targetCollider = capsule;
        var health = root.AddComponent<BuildingHealth>();
        health.building = building;
        building.buildingHealth = health;

        // The order matters, because the position in the list is the level at which a model is
        // shown.
        for (int i = 0; i < models; i++)
        {
            var model = new SceneObject("lvl" + i, root);
            var mesh = model.AddComponent<MeshRenderer>();
            mesh.primitive = PrimitiveType.Box;
            model.transform.localScale = Vector3.One;
            building.buildings.Add(model);
        }

        var ruins = new SceneObject("Ruins", root);
        ruins.SetActive(false);
        building.ruins = ruins;

        var labelObject = new SceneObject("Lable", root);
        labelObject.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        var label = labelObject.AddComponent<BuildingLable>();
        label.nameText = Text(labelObject, "Name");
        label.levelText = Text(labelObject, "Level");
        var priceGroup = new SceneObject("PriceGroup", labelObject);
        label.priceGroup = priceGroup;
        label.priceText = Text(priceGroup, "Price");
        label.infoText = Text(labelObject, "Info");
        var arrow = new SceneObject("NameArrow", labelObject);
        // Hidden at first; at the maximum level it is shown while the price group is hidden.
        arrow.SetActive(false);
        label.nameArrow = arrow;
        building.lable = label;

        var areaObject = new SceneObject("UpgradeArea", root);
        // The area lies 4 from the centre, outside the capsule's radius of 2 and within the
        // trigger's 7, so a king who stands there to pay is also near the building. For a site at
        // (10, 0, 0) it is at (10, 0, -4).
        areaObject.transform.localPosition = new Vector3(0, 0, -4);
        var area = areaObject.AddComponent<BuildingUpgradeArea>();
        area.building = building;
        area.mask = 1 << KingLayer;
        area.size = new Vector3(1, 1, 1);
        var zone = new SceneObject("Zone", areaObject);
        area.zone = zone.transform;
        building.upgradeArea = area;

        var trigger = root.AddComponent<BuildingTrigger>();
        trigger.building = building;
        trigger.lable = label;
        trigger.upgradeArea = area;
        trigger.mask = 1 << KingLayer;
        trigger.radius = 7f;
        building.buildingTrigger = trigger;
        return building;
    }

    /// <summary>Where the king stands to pay for a building.</summary>
    public static Vector3 AreaOf(Building building) => building.upgradeArea!.transform.position;

    /// <summary>
    /// Puts the castle role on an existing site and shares the site's health component, so hits on
    /// the building are what raise the castle's alarm and bring about its fall.
    /// </summary>
    public static Castle CastleOf(Building building)
    {
        var castle = building.sceneObject.AddComponent<Castle>();
        castle.building = building;
        castle.buildingHealth = building.buildingHealth;
        return castle;
    }

    /// <summary>
    /// Needs the kit's own coin template for the income, which is why it is not static like the
    /// other helpers. With a null castle the house depends on nothing; otherwise it stays hidden
    /// until the castle reaches level 1.
    /// </summary>
    public House HouseOf(Building building, Building? castle)
    {
        var house = building.sceneObject.AddComponent<House>();
        house.building = building;
        house.coinRewardPrefab = coinTemplate;
        var labelObject = new SceneObject("HouseLable", building.sceneObject);
        var label = labelObject.AddComponent<HouseLable>();
        label.currentReward = Text(labelObject, "Current");
        label.nextReward = Text(labelObject, "Next");
        house.houseLable = label;
        if (castle is not null)
        {
            building.dependentBuilding = castle;
            building.dependentBuildingLevel = 1;
        }

        return house;
    }

    /// <summary>Seeds a saved level for a building of the tutorial kingdom.</summary>
    public static Action<Engine.Storage.SettingsStore> Levels(params (string name, int level)[] levels) => store =>
    {
        // The key has to match the one a building makes for itself: House at level 1 is stored as
        // TutorialHouseLevel = 1. The main kingdom uses other keys and is not affected.
        foreach (var (name, level) in levels)
        {
            store.SetInt(KingdomFixture.TutorialScene + name + "Level", level);
        }
    };

    /// <summary>
    /// Reads the store and not the building, so it shows what was really saved.
    /// </summary>
    public static int SavedLevel(KingdomFixture game, string name) => game.store.GetInt(KingdomFixture.TutorialScene + name + "Level");

    /// <summary>A plain damage receiver on the enemies' layer, for targets and loot.</summary>
    public static EnemyDummy Enemy(Vector3 position, float coinAmount = 0f)
    {
        var obj = new SceneObject("Enemy") { layer = EnemiesLayer };
        // The enemy is put together while inactive, so its position, its collider and the coin
        // amount are set before it takes part in the game.
        obj.SetActive(false);
        obj.transform.position = position;
        obj.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var dummy = obj.AddComponent<EnemyDummy>();
        obj.AddComponent<CoinsOnDeath>().coinAmount = coinAmount;
        obj.SetActive(true);
        return dummy;
    }

    public void Dispose() => game.Dispose();

    private static UIText Text(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UIRect>();
        return obj.AddComponent<UIText>();
    }
}

/// <summary>A minimal living target: it dies when its health runs out.</summary>
public sealed class EnemyDummy : Component, IDamagable, ITargetable
{
    /// <summary>
    /// Tests may raise this freely, for instance to 1000 to outlast a tower; CurrentHealth then
    /// lies above the fixed MaxHealth of 10.
    /// </summary>
    public float health = 10f;
    public int hits;

    public event Action<DamageInfo>? OnDamage;

    public event Action<HealthInfo>? OnHealthUpdated;

    public event Action<DamageInfo>? OnDeath;

    public float MaxHealth => 10f;

    public float CurrentHealth => health;

    public bool IsAlive => health > 0f;

    public Vector3 WorldPivot => transform.position;

    public Transform Transform => transform;

    /// <summary>
    /// Gets one entry for each hit that counted, so its length matches hits.
    /// </summary>
    public List<float> damages { get; } = [];

    /// <summary>
    /// Hits on a dead target are ignored, so death is reported once and hits stops rising.
    /// Otherwise the hit is recorded and subtracted before the events go out, and listeners already
    /// see the new health. A hit of 100 on 10 health leaves -90 and raises damage, health update
    /// and death in that order.
    /// </summary>
    public void TakeDamage(DamageInfo damage, Vector3 direction, bool isGetColorImpact)
    {
        if (!IsAlive)
        {
            return;
        }

        hits++;
        damages.Add(damage.damage);
        health -= damage.damage;
        OnDamage?.Invoke(damage);
        OnHealthUpdated?.Invoke(new HealthInfo(MaxHealth, health));
        if (!IsAlive)
        {
            OnDeath?.Invoke(damage);
        }
    }

    /// <summary>
    /// One unit above the feet, the same point as the centre of the capsule that Enemy adds, so a
    /// shot aimed here meets the collider.
    /// </summary>
    public Vector3 GetLocalAimPosition() => new(0, 1, 0);

    /// <summary>
    /// Goes through the transform, so the aim point follows the target when it moves or turns.
    /// </summary>
    public Vector3 LocalToWorldAimPosition(Vector3 local) => transform.TransformPoint(local);
}

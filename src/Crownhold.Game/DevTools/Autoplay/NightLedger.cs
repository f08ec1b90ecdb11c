using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Watches the game frame by frame (it only reads) and keeps the books of the night being played:
/// where the coins came from and went, the enemies, the king's falls and the castle's health.
/// </summary>
public sealed class NightLedger
{
    private readonly Dictionary<Building, (int level, int paidIn)> buildings = [];
    private readonly Dictionary<House, CollectableItem?> housePayments = [];
    private readonly HashSet<Enemy> enemies = [];
    private int lastCoins = -1;
    private int gained;
    private int paid;
    private int refunded;
    private int houses;
    private int windmill;
    private int coinsAtDawn;
    private int coinsAtBattle;
    private SortedDictionary<string, int> levelsAtBattle = new(StringComparer.Ordinal);
    private long nightStartFrame = -1;
    private long frame;
    private bool kingAlive = true;
    private int kingDeaths;
    private float castleLowest = float.MaxValue;
    private float castleMax;
    private int nights;
    private Scene? scannedScene;
    private List<Building> sites = [];
    private List<House> allHouses = [];

    /// <summary>A new day has begun: the books of the next night open.</summary>
    public void BeginDay()
    {
        gained = paid = refunded = houses = windmill = kingDeaths = 0;
        enemies.Clear();
        nightStartFrame = -1;
        castleLowest = float.MaxValue;
        coinsAtDawn = Coins;
    }

    /// <summary>The dawn's income has landed in the purse.</summary>
    public void MarkDawn() => coinsAtDawn = Coins;

    /// <summary>The battle button was pressed: the buildings as the night meets them.</summary>
    public void MarkBattle()
    {
        coinsAtBattle = Coins;
        levelsAtBattle = new(StringComparer.Ordinal);
        foreach (var site in SceneQuery.FindAll<Building>(includeInactive: true))
        {
            if (site.upgradeArea is not null)
            {
                levelsAtBattle[site.sceneObject.name] = site.BuildingLevel;
            }
        }
    }

    public void Frame()
    {
        frame++;
        int coins = Coins;
        if (lastCoins >= 0)
        {
            int delta = coins - lastCoins;
            gained += Math.Max(delta, 0);
            paid += Math.Max(-delta, 0);
        }

        lastCoins = coins;
        Rescan();
        WatchBuildings();
        WatchHouses();
        // The lost night's card stays up (still in the night) until the kingdom reloads: that is the old night, not this one.
        if (Level.Instance is { IsNight: true } level && UIController.Instance?.GetCurrentScreen() is not (UIResultScreen or UIKingdomDefendedScreen))
        {
            WatchNight(level);
        }
    }

    /// <summary>The night's card came up: closes the books into a record.</summary>
    public NightRecord EndNight(bool won)
    {
        var level = Level.Instance;
        var items = new List<string>();
        if (level is not null)
        {
            items.AddRange(level.ItemRewards.Select(i => i.ToString()));
            items.AddRange(level.ConsumableRewards.Where(p => p.Value > 0f).Select(p => $"{p.Key.PrefabId} x{(int)MathF.Ceiling(p.Value)}"));
        }

        int kills = level?.CoinReward ?? 0;
        int earned = gained - refunded;
        var record = new NightRecord
        {
            night = ++nights,
            wave = (level?.CurrentWave ?? 0) + (won ? 0 : 1),
            coinsAtDawn = coinsAtDawn,
            coinsAtBattle = coinsAtBattle,
            earnedHouses = houses,
            earnedWindmill = windmill,
            earnedKills = kills,
            earnedOther = earned - houses - windmill - kills,
            spent = paid - refunded,
            buildingLevels = levelsAtBattle,
            enemiesSpawned = enemies.Count,
            enemiesKilled = enemies.Count(e => e.Health is { IsAlive: false }),
            kingDeaths = kingDeaths,
            castleLowestHealth = castleLowest == float.MaxValue ? castleMax : castleLowest,
            castleMaxHealth = castleMax,
            nightSeconds = nightStartFrame < 0 ? 0f : (frame - nightStartFrame) * Time.deltaTime,
            won = won,
            itemsReceived = items,
        };
        return record;
    }

    private static int Coins => PlayerInfo.Instance?.Coins.Value ?? 0;

    /// <summary>Buildings are authored with their kingdom: they are looked up once per loaded scene.</summary>
    private void Rescan()
    {
        var scene = EngineRuntime.Current?.scenes.activeScene;
        if (scene is null || ReferenceEquals(scene, scannedScene))
        {
            return;
        }

        scannedScene = scene;
        sites = SceneQuery.FindAll<Building>(includeInactive: true);
        allHouses = SceneQuery.FindAll<House>(includeInactive: true);
        buildings.Clear();
        housePayments.Clear();
        enemies.Clear();
        nightStartFrame = -1;
        castleLowest = float.MaxValue;
        kingAlive = true;
    }

    private void WatchBuildings()
    {
        foreach (var site in sites)
        {
            var now = (site.BuildingLevel, site.BuildingCoinsSpent);
            if (buildings.TryGetValue(site, out var before) && now.BuildingLevel == before.level && now.BuildingCoinsSpent == 0 && before.paidIn > 0)
            {
                // The king left the area before the level was paid: the coins came back.
                refunded += before.paidIn;
            }

            buildings[site] = now;
        }
    }

    private void WatchHouses()
    {
        foreach (var house in allHouses)
        {
            var first = house.Rewards.Count > 0 ? house.Rewards[0] : null;
            if (housePayments.TryGetValue(house, out var seen) && first is not null && !ReferenceEquals(first, seen))
            {
                int value = house.Rewards.Sum(c => c.Value);
                if (house.windmill is not null)
                {
                    windmill += value;
                }
                else
                {
                    houses += value;
                }
            }

            housePayments[house] = first;
        }
    }

    private void WatchNight(Level level)
    {
        if (nightStartFrame < 0)
        {
            nightStartFrame = frame;
        }

        foreach (var enemy in EnemyController.Instance?.GetAliveEnemies() ?? [])
        {
            enemies.Add(enemy);
        }

        if (level.PlayerMovement?.GetComponent<PlayerHealth>() is { } king)
        {
            if (kingAlive && !king.IsAlive)
            {
                kingDeaths++;
            }

            kingAlive = king.IsAlive;
        }

        if (level.castle is { } castle)
        {
            castleMax = castle.MaxHealth;
            castleLowest = MathF.Min(castleLowest, MathF.Max(0f, castle.CurrentHealth));
        }
    }
}

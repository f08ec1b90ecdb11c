using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Game.Items;
using Crownhold.Game.UI;

namespace Crownhold.Game.Core;

/// <summary>The night's reward pool: what dying enemies leave, weapon progress, and how a decided night settles it.</summary>
public sealed partial class Level
{
    /// <summary>The night after which winning pays the special weapon.</summary>
    public const int VictoryWeaponNight = 17;

    private const int victoryWeaponGrade = 3;
    private const int missChanceStep = 15;

    /// <summary>A night's rewards, pooled until they are granted.</summary>
    private readonly Dictionary<ConsumableItem, float> consumableRewards = [];
    private readonly List<InventoryItem> itemRewards = [];
    private int coinReward;
    private float coinCounter;
    private float crownReward;

    /// <summary>Coins dropped by this night's enemies.</summary>
    public int CoinReward => coinReward;

    /// <summary>The night's crowns, rounded up.</summary>
    public int CrownReward => (int)MathF.Ceiling(crownReward);

    /// <summary>The fraction of a coin carried over to the next drop.</summary>
    public float CoinCounter => coinCounter;

    public IReadOnlyDictionary<ConsumableItem, float> ConsumableRewards => consumableRewards;

    public IReadOnlyList<InventoryItem> ItemRewards => itemRewards;

    /// <summary>True with the given chance in percent.</summary>
    public static bool RandomCheck(float percent) => percent >= Rng.Shared.Range(0f, 100f);

    /// <summary>Grants the pooled consumables and items to the inventory, saves it and empties the pool.</summary>
    public void AddRewardedItems()
    {
        var inventory = SceneQuery.FindFirst<Inventory>(includeInactive: true);
        if (inventory is null)
        {
            if (consumableRewards.Count > 0 || itemRewards.Count > 0)
            {
                // Keep the pool: it is granted once an inventory is there.
                Log.Error("No inventory in the scene; the night's rewards stay pooled.");
            }

            return;
        }

        foreach (var (item, amount) in consumableRewards)
        {
            inventory.AddConsumables(item, (int)MathF.Ceiling(amount));
        }

        foreach (var item in itemRewards)
        {
            inventory.AddItem(item);
        }

        inventory.Save();
        consumableRewards.Clear();
        itemRewards.Clear();
    }

    public void AddConsumableReward(ConsumableItem item, float amount)
    {
        consumableRewards.TryGetValue(item, out float pooled);
        consumableRewards[item] = pooled + amount;
    }

    public void AddCrownReward(float amount) => crownReward += amount;

    /// <summary>Adds coins' worth to the counter and moves the whole coins into the night's reward.</summary>
    /// <returns>How many whole coins were moved.</returns>
    public int AddCoinsReward(float amount)
    {
        coinCounter += amount;
        int whole = (int)MathF.Floor(coinCounter);
        if (whole <= 0)
        {
            return 0;
        }

        coinCounter -= whole;
        coinReward += whole;
        return whole;
    }

    /// <summary>
    /// Adds weapon progress. Once the saved progress passes the requirement of the next progress item,
    /// the requirement is taken off (the excess carries over) and one progress item joins the pool:
    /// the authored forced items first, then random reward items that may come in grade 1.
    /// </summary>
    public void AddWeaponProgress(float progress)
    {
        var player = PlayerInfo.Instance!;
        if (player.Wave.Value > 3)
        {
            progress *= weaponProgressMod;
        }

        player.NextWeaponProgress.Value += progress;
        if (weaponProgressRequired.Count == 0)
        {
            Log.Error($"Level on '{name}' has no weapon progress requirements; the progress is kept.");
            return;
        }

        int given = player.WeaponCountGiven.Value;
        float required = weaponProgressRequired[Math.Clamp(given, 0, weaponProgressRequired.Count - 1)];
        if (player.NextWeaponProgress.Value <= required)
        {
            return;
        }

        var items = MakeProgressItems(given, player);
        if (items is null)
        {
            // Nothing could be made: the progress stays for a later call.
            return;
        }

        player.NextWeaponProgress.Value -= required;
        itemRewards.AddRange(items);
        player.WeaponCountGiven.Value = given + 1;
    }

    public bool GetCustomCoinsAmountPerWave(int wave, out int amount)
    {
        bool found = wave >= 0 && wave < customGoldAmountPerWave.Count;
        amount = found ? customGoldAmountPerWave[wave] : 0;
        return found;
    }

    public bool GetCustomGemsAmountPerWave(int wave, out int amount) =>
        NonNegativeEntry(customGemsAmountPerWave, wave, out amount);

    public bool GetCustomWeaponScrollsAmountPerWave(int wave, out int amount) =>
        NonNegativeEntry(customWeaponScrollsAmountPerWave, wave, out amount);

    /// <summary>
    /// Settles a won night (the level has already moved on to the next night): the night's authored
    /// scrolls, crowns and coins replace the dropped ones, the special weapon is added after its night,
    /// the coins and crowns reach the counters and a night without an item above grade 0 counts a miss.
    /// The pool itself is granted when the next day starts.
    /// </summary>
    /// <returns>The coins and crowns the result screen shows.</returns>
    public NightResult SettleWonNight()
    {
        var player = PlayerInfo.Instance!;
        var catalogue = ItemManager.Instance;
        int wonNight = currentWave - 1;

        var scrolls = catalogue?.WeaponScrolls;
        if (scrolls is null)
        {
            Log.Error("The item catalogue names no weapon scrolls; the night's scrolls stay as dropped.");
        }
        else
        {
            consumableRewards.TryAdd(scrolls, 0f);
            if (GetCustomWeaponScrollsAmountPerWave(wonNight, out int customScrolls))
            {
                consumableRewards[scrolls] = customScrolls;
            }
        }

        int crowns = GetCustomGemsAmountPerWave(wonNight, out int customCrowns) ? customCrowns : CrownReward;
        int extraCoins = GetCustomCoinsAmountPerWave(wonNight, out int customCoins) ? customCoins - coinReward : 0;

        if (currentWave == VictoryWeaponNight && catalogue is not null)
        {
            AddVictoryWeapon(catalogue);
        }

        AddToBar<CoinBar>(extraCoins, player.Coins);
        AddToBar<CrownBar>(crowns, player.Crowns);

        if (!itemRewards.Exists(static item => item.itemInfo.grade > 0))
        {
            player.ItemGradeMisses.Value += 1;
            Log.Debug("!isUpperGradeItemIsGiven");
        }

        return new NightResult(extraCoins + coinReward, crowns);
    }

    /// <summary>
    /// The consolation of a lost night in the main kingdom, growing with the share of the night's enemy
    /// health still standing: coins from a quarter, a weapon from 35 %, crowns and scrolls from half.
    /// The item and scrolls join the pool; the coins and crowns are paid by <see cref="PayLostNight"/>.
    /// </summary>
    public LostNightBonus AddLostNightBonus(float aliveFraction)
    {
        int bonusCoins = 0;
        int bonusCrowns = 0;
        if (Location <= 0)
        {
            return new LostNightBonus(bonusCoins, bonusCrowns);
        }

        float f = aliveFraction;
        Log.Debug("percent of health left: " + f.ToString(CultureInfo.InvariantCulture));
        if (f >= 0.25f)
        {
            bonusCoins = (int)MathF.Ceiling(HypotheticalGold * 0.5f);
            Log.Debug("bonus coins: " + bonusCoins.ToString(CultureInfo.InvariantCulture));
        }

        if (f >= 0.35f)
        {
            AddConsolationWeapon();
        }

        if (f >= 0.5f)
        {
            bonusCrowns = (int)MathF.Ceiling(HypotheticalGems * 0.5f);
            Log.Debug("bonus crowns: " + bonusCrowns.ToString(CultureInfo.InvariantCulture));
            float bonusScrolls = HypotheticalTotalScrolls * 0.25f;
            Log.Debug("bonus scrolls: " + bonusScrolls.ToString(CultureInfo.InvariantCulture));
            if (ItemManager.Instance?.WeaponScrolls is { } scrolls)
            {
                AddConsumableReward(scrolls, bonusScrolls);
            }
            else
            {
                Log.Error("The item catalogue names no weapon scrolls; the bonus scrolls are not given.");
            }
        }

        return new LostNightBonus(bonusCoins, bonusCrowns);
    }

    /// <summary>Pays a lost night's coins and crowns to the counters (the dropped coins were collected as pick-ups).</summary>
    /// <returns>The coins and crowns the result screen shows.</returns>
    public NightResult PayLostNight(LostNightBonus bonus)
    {
        var player = PlayerInfo.Instance!;
        int crowns = CrownReward + bonus.crowns;
        AddToBar<CoinBar>(bonus.coins, player.Coins);
        AddToBar<CrownBar>(crowns, player.Crowns);
        return new NightResult(coinReward + bonus.coins, crowns);
    }

    private static bool NonNegativeEntry(List<int> list, int wave, out int amount)
    {
        bool found = wave >= 0 && wave < list.Count && list[wave] >= 0;
        amount = found ? list[wave] : 0;
        return found;
    }

    /// <summary>Adds a positive amount through the scene's counter, the write path of the currency.</summary>
    private static void AddToBar<TBar>(int amount, IntInfo saved)
        where TBar : ResourceBar
    {
        if (amount <= 0)
        {
            return;
        }

        var bar = SceneQuery.FindFirst<TBar>(includeInactive: true);
        if (bar is null)
        {
            // Without its counter the currency still reaches the saved value.
            Log.Error($"No {typeof(TBar).Name} in the scene; {amount} added to the saved value directly.");
            saved.Value += amount;
            return;
        }

        bar.AddCoins(amount);
    }

    /// <summary>The records of the next progress item, or null (with an error line) when none can be made.</summary>
    private List<InventoryItem>? MakeProgressItems(int given, PlayerInfo player)
    {
        var catalogue = ItemManager.Instance;
        if (catalogue is null)
        {
            Log.Error("No item catalogue in the scene; the weapon progress is kept.");
            return null;
        }

        if (given >= 0 && given < forceItems.Count)
        {
            var forced = forceItems[given];
            var definition = catalogue.GetItemPrefab(forced.id);
            if (definition is not null)
            {
                var copies = new List<InventoryItem>(Math.Max(forced.count, 0));
                for (int i = 0; i < forced.count; i++)
                {
                    copies.Add(new InventoryItem(definition.PrefabId, 0, 0, 0));
                }

                return copies;
            }

            Log.Error($"Forced reward item '{forced.id}' is not in the item catalogue; a random item is given instead.");
        }

        if (weaponChancesPerGrade.Count == 0)
        {
            Log.Error($"Level on '{name}' has no grade chances; the base chance is 0.");
        }

        float baseChance = weaponChancesPerGrade.Count > 0 ? weaponChancesPerGrade[0] : 0f;
        float chance = baseChance + (player.ItemGradeMisses.Value * missChanceStep);
        bool upperGrade = RandomCheck(chance);
        var reward = catalogue.RandomRewardItem();
        if (reward is null)
        {
            return null;
        }

        if (upperGrade)
        {
            player.ItemGradeMisses.Value = 0;
            Log.Debug("RandomCheck(chance)");
        }

        return [new InventoryItem(reward.PrefabId, upperGrade ? 1 : 0, 0, 0)];
    }

    /// <summary>A grade-3 weapon other than the one the king wears in his preferred weapon slot.</summary>
    private void AddVictoryWeapon(ItemManager catalogue)
    {
        var weaponType = catalogue.WeaponType;
        string? id = catalogue.GetRandomItemByType(weaponType);
        if (id is null)
        {
            return;
        }

        var equipment = PlayerMovement?.GetComponent<PlayerEquipment>();
        string? worn = weaponType is null ? null : equipment?.GetItem(equipment.GetPreferedSlot(weaponType))?.prefabId;

        // Drawing again cannot help when the worn weapon is the only one of its type.
        if (worn is not null && HasOtherReward(catalogue, weaponType, worn))
        {
            while (id == worn)
            {
                id = catalogue.GetRandomItemByType(weaponType)!;
            }
        }

        itemRewards.Add(new InventoryItem(id, victoryWeaponGrade, 0, 1));
    }

    private static bool HasOtherReward(ItemManager catalogue, ItemType? type, string id)
    {
        foreach (var template in catalogue.rewardItems)
        {
            var item = template.root.GetComponent<Item>();
            if (item is not null && item.ItemType == type && item.PrefabId != id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A grade-0 copy of the worn weapon, else of the best owned weapon, else a random weapon.</summary>
    private void AddConsolationWeapon()
    {
        var catalogue = ItemManager.Instance;
        string? id = PlayerMovement?.GetComponent<PlayerEquipment>()?.GetItem("weapon")?.prefabId;
        if (id is not null)
        {
            Log.Debug("weapon: " + id);
        }
        else if (SceneQuery.FindFirst<Inventory>(includeInactive: true)?.GetBestItemByType(catalogue?.WeaponType) is { } best)
        {
            id = best.prefabId;
            Log.Debug("best weapon: " + id);
        }
        else if (catalogue?.GetRandomItemByType(catalogue.WeaponType) is { } random)
        {
            id = random;
            Log.Debug("random weapon: " + id);
        }
        else
        {
            Log.Error("No weapon to give for the lost night.");
            return;
        }

        itemRewards.Add(new InventoryItem(id, 0, 0, 0));
    }

    /// <summary>A fixed item among the first weapon-progress rewards.</summary>
    [ContentType]
    public sealed class ForcedItemReward
    {
        /// <summary>An item id of the catalogue.</summary>
        public string id = string.Empty;

        public int count;
    }
}

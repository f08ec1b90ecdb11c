/*
 * Works out a house's income from its level, shows it on the label and throws it out as coin
 * pick-ups. Upgrades and enabling run UpdateHouseLable, which refreshes currentReward and
 * nextReward. GetReward pays from currentReward, called by the night-end handler or by a caller
 * that brings its own amount. The spawned coins stay listed in rewards until the next payment, so
 * that CallCoins can send them to the king after the delay. Destruction clears isCanGetReward,
 * which blocks a payment.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>
/// A house pays coins at the end of every night it stood through; a field of the windmill is a house
/// that its windmill pays instead.
/// </summary>
[ContentType]
public sealed class House : Component, IBuildable
{
    public Building? building;

    /// <summary>The coin thrown out as income.</summary>
    public Template? coinRewardPrefab;

    /// <summary>Seconds between paying and calling the coins to the king.</summary>
    public float timeToCollect = 2f;

    public int defaultReward = 50;
    public float rewardScale = 1.5f;
    public HouseLable? houseLable;

    /// <summary>The house pays at night end by itself.</summary>
    public bool isGetReward = true;

    /// <summary>Set on the windmill's fields: the windmill pays them.</summary>
    public Windmill? windmill;

    private readonly List<CollectableItem> rewards = [];
    private bool isCanGetReward;
    private int currentReward;
    private int nextReward;
    private Level? level;

    public Building? Building => building;

    public bool IsCanGetReward => isCanGetReward;

    public int CurrentReward => currentReward;

    public int NextReward => nextReward;

    /// <summary>The coins spawned by the last payment, while they exist.</summary>
    public IReadOnlyList<CollectableItem> Rewards => rewards;

    /// <summary>
    /// A house without a building counts as level 0 and so earns nothing.
    /// </summary>
    private int BuildingLevel => building?.BuildingLevel ?? 0;

    /// <summary>The income of a house at a level, in 32-bit floats.</summary>
    public static int IncomeForLevel(int level, int defaultReward, float rewardScale) =>
        (int)MathF.Floor(MathF.Pow(level, rewardScale) * defaultReward);

    public void UpdateHouseLable()
    {
        isCanGetReward = BuildingLevel > 0;
        ComputeRewards();
        houseLable?.SetupHouseLable(currentReward, nextReward);
        windmill?.UpdateWindmillLable(false);
        // Has to follow SetupHouseLable, which switches the next-reward text on every time.
        if (building is { IsLevelMax: true })
        {
            houseLable?.HideNextReward();
        }
    }

    public void GetReward(bool isCustomReward, int newReward)
    {
        // A refused call sets the flag again, so a house destroyed in the night misses one payment
        // and not the ones after it. The level check still holds back a house at level 0.
        if (building is null || !building.IsShow || building.BuildingLevel <= 0 || !isCanGetReward)
        {
            isCanGetReward = true;
            return;
        }

        if (isCustomReward)
        {
            // The given amount replaces the computed income and stays in CurrentReward until
            // ComputeRewards runs again.
            currentReward = newReward;
        }

        // The worth of one coin is read from the template before anything spawns; a value of 0 or
        // less would break the division below.
        int coinValue = coinRewardPrefab?.root.GetComponent<CollectableItem>()?.Value ?? 0;
        if (coinValue <= 0)
        {
            Log.Error($"House '{name}' has no coin template with a value; its income is not paid.");
            return;
        }

        rewards.Clear();
        // Integer division pays whole coins only: an income of 141 with coins worth 5 spawns 28 of
        // them.
        int count = currentReward / coinValue;
        for (int i = 0; i < count; i++)
        {
            SpawnCoin(false, 0);
        }

        Tween.Sequence().SetLink(sceneObject).AppendInterval(timeToCollect).AppendCallback(CallCoins);
    }

    public CollectableItem? SpawnCoin(bool isCustomCoinValue, int newValue)
    {
        if (coinRewardPrefab is null)
        {
            return null;
        }

        var coinObject = World.Spawn(coinRewardPrefab, transform.position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
        // The disc only varies the throw: the sideways impulse lies between -1 and 1 and the
        // upward one between 6 and 8, with none along Z.
        var disc = Rng.Shared.InsideUnitCircle;
        coinObject.GetComponent<Rigidbody>()?.AddForce(new Vector3(disc.X, disc.Y + 7f, 0f), ForceMode.Impulse);
        var coin = coinObject.GetComponent<CollectableItem>();
        if (coin is null)
        {
            return null;
        }

        rewards.Add(coin);
        if (isCustomCoinValue)
        {
            coin.SetValue(newValue);
        }

        return coin;
    }

    public void BuildingDead(DamageInfo damage) => isCanGetReward = false;

    protected override void Awake()
    {
        level = Level.Instance;
        if (isGetReward && level is not null)
        {
            level.OnNightEnd += Level_OnNightEnd;
        }

        if (building is not null)
        {
            building.OnBuildingUpgrade += UpdateHouseLable;
        }

        isCanGetReward = BuildingLevel > 0;
    }

    protected override void OnEnable()
    {
        isCanGetReward = BuildingLevel > 0;
        UpdateHouseLable();
    }

    protected override void OnDestroy()
    {
        // Tests the same flag as Awake, so isGetReward must keep its value in between for the
        // handler to be removed.
        if (isGetReward && level is not null)
        {
            level.OnNightEnd -= Level_OnNightEnd;
        }

        if (building is not null)
        {
            building.OnBuildingUpgrade -= UpdateHouseLable;
        }
    }

    private void Level_OnNightEnd()
    {
        GetReward(false, 0);
        isCanGetReward = BuildingLevel > 0;
    }

    private void ComputeRewards()
    {
        int houseLevel = BuildingLevel;
        if (windmill is not null)
        {
            // A field has no income of its own. The 0 also makes the label hide its current-reward
            // text, while the next reward follows the windmill's level and not the field's.
            currentReward = 0;
            nextReward = windmill.DefaultFieldReward * windmill.BuildingLevel;
            return;
        }

        currentReward = IncomeForLevel(houseLevel, defaultReward, rewardScale);
        // This is the gain, not the new total. With 50 and 1.5, level 1 pays 50 and level 2 pays
        // 141 (141.42 rounded down), so the label shows +91.
        nextReward = IncomeForLevel(houseLevel + 1, defaultReward, rewardScale) - currentReward;
    }

    private void CallCoins()
    {
        foreach (var coin in rewards)
        {
            // The king may have picked up some coins during the delay. A coin already in flight
            // ignores the call.
            if (World.Exists(coin))
            {
                coin.FindPlayer();
            }
        }
    }
}

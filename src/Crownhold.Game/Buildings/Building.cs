/*
 * Keeps one site's level, next price and visible model, and turns coins into levels. Awake loads
 * the saved level and subscribes to night, dependency and health events; Start then sets the price
 * and shows the site, or hides it until its dependency is high enough. TryToUpgradeBuilding starts
 * UpgradeProcess, which pays the price in steps and ends in UpgradeBuilding, while StopToBuilding
 * cancels and refunds. The payment, sound and flying-coin routines share the isBuilding flag.
 * Death swaps the model for ruins until ShowAfterNight starts the revival.
 */
using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Analytics;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>
/// A building site of the kingdom: its level models, the price of the next level, its saved level and
/// the payment process that runs while the king stands in its upgrade area. What the building does
/// once built lives in a kind component (castle, house, tower...) on the same object.
/// </summary>
[ContentType]
[DependsOn(typeof(Castle))]
public sealed class Building : Component
{
    public string buildingName = string.Empty;

    /// <summary>Tells apart buildings of one name; part of the save key.</summary>
    public string buildingIndex = string.Empty;

    public BuildingUpgradeArea? upgradeArea;

    /// <summary>Played when a level model has risen into place.</summary>
    public ParticleEffect? buildingEffect;

    /// <summary>
    /// Has two effects when set: the site stays hidden until this building reaches
    /// dependentBuildingLevel, and TryToUpgradeBuilding then keeps the site's level from passing
    /// the castle's.
    /// </summary>
    public Building? dependentBuilding;
    public int dependentBuildingLevel;

    public int upgradePriceDefault = 300;
    public float upgradePriceScale = 1.5f;
    public float upgradePriceScalePower = 0.2f;

    public Template? coinPrefab;

    /// <summary>Half-extents of the box around the building in which flying coins appear.</summary>
    public Vector3 coinSpawnZone = Vector3.Zero;

    public BuildingLable? lable;

    /// <summary>The volume by which enemies find the building.</summary>
    public CapsuleCollider? targetCollider;

    public BuildingHealth? buildingHealth;

    /// <summary>Shown while the building is destroyed.</summary>
    public SceneObject? ruins;

    /// <summary>Seconds between the night's end and the rebuilt building appearing.</summary>
    public float timeToRevive = 1f;

    public BuildingTrigger? buildingTrigger;

    /// <summary>The level models: 0 is the empty site, k the model of level k.</summary>
    public List<SceneObject> buildings = [];

    /// <summary>
    /// Switches UpdatePrice to WindmillPriceForLevel, which ignores the three upgradePrice fields.
    /// </summary>
    public bool isWindmillPrices;

    public SoundData? destroySound;
    public SoundData? spentCoinOnBuildingSound;

    /// <summary>The building's type in analytics.</summary>
    public string analyticsId = string.Empty;

    /// <summary>
    /// Also the index of the current model in buildings, so 0 is the empty site.
    /// </summary>
    private int level;
    private bool isBuilding;
    private bool isShow;
    private CoinBar? coinBar;
    private int currentPrice;
    private int buildingCoinsSpent;
    private NavCut[] navCuts = [];
    private Level? gameLevel;
    private Building? castle;

    /// <summary>Raised after every level-up.</summary>
    public event Action? OnBuildingUpgrade;

    public string BuildingIndex
    {
        get => buildingIndex;
        set => buildingIndex = value;
    }

    public BuildingLable? Lable => lable;

    /// <summary>The castle's building, found on creation: a dependent site rises no higher than it.</summary>
    public Building? CastleBuilding => castle;

    public List<SceneObject> Buildings => buildings;

    public int BuildingLevel => level;

    public bool IsShow => isShow;

    public bool IsBuilding => isBuilding;

    /// <summary>Coins still needed for the next level.</summary>
    public int CurrentPrice => currentPrice;

    /// <summary>Coins paid into the running, unfinished upgrade.</summary>
    public int BuildingCoinsSpent => buildingCoinsSpent;

    /// <summary>When above 0, the building cannot be upgraded past this level.</summary>
    public int UpgradeLockedLevel { get; set; } = -1;

    public string BuildingName => buildingName;

    /// <summary>
    /// The list includes the empty site, so four models give a top level of 3 (4 == 3 + 1).
    /// </summary>
    public bool IsLevelMax => buildings.Count == level + 1;

    /// <summary>The price of the next level from a level, in 32-bit floats.</summary>
    public static int PriceForLevel(int level, int priceDefault, float scale, float scalePower)
    {
        // The exponent itself grows with the level. With the default fields, level 0 costs 1^1.5 *
        // 300 = 300 and level 1 costs 2^1.7 * 300, about 974.7, floored to 974.
        float exponent = scale + (scalePower * level);
        float price = MathF.Pow(level + 1, exponent) * priceDefault;
        return (int)MathF.Floor(price);
    }

    /// <summary>
    /// Gives 5 at level 0, where Max lifts -5 to 0, then 10 at level 1 and 20 at level 2.
    /// </summary>
    public static int WindmillPriceForLevel(int level) => Math.Max(0, (10 * level) - 5) + 5;

    public string GetBuildingSaveId()
    {
        string sceneName = sceneObject.scene?.name ?? string.Empty;
        // Awake reads and UpgradeBuilding writes the level under this key, so renaming the scene
        // or changing the name or index of a building loses touch with its saved level.
        return sceneName + buildingName + buildingIndex + "Level";
    }

    public void UpdatePrice()
    {
        // Sets the full price again, dropping any part payment already taken off currentPrice;
        // StopToBuilding relies on this.
        currentPrice = isWindmillPrices
            ? WindmillPriceForLevel(level)
            : PriceForLevel(level, upgradePriceDefault, upgradePriceScale, upgradePriceScalePower);
    }

    public void ShowBuilding()
    {
        // This method also handles the dependency's OnBuildingUpgrade, so it runs at each of its
        // level-ups and does nothing until the threshold is met.
        if (dependentBuilding is not null && dependentBuilding.BuildingLevel < dependentBuildingLevel)
        {
            return;
        }

        SetBuildingMesh(level);
        SetupLable();
        isShow = true;
    }

    /// <summary>
    /// An index outside the list, such as the -1 used for ruins and hidden sites, leaves every
    /// model off. The nav cuts are enabled only from level 1 up, so an empty site has none.
    /// </summary>
    public void SetBuildingMesh(int index)
    {
        foreach (var cut in navCuts)
        {
            cut.enabled = index > 0;
        }

        foreach (var model in buildings)
        {
            model.SetActive(false);
        }

        if (index >= 0 && index < buildings.Count)
        {
            buildings[index].SetActive(true);
        }
    }

    /// <summary>The king stands still in the upgrade area.</summary>
    public void TryToUpgradeBuilding()
    {
        // With UpgradeLockedLevel at 2, a level 2 building stops here; the default of -1 sets no
        // lock.
        if ((UpgradeLockedLevel > 0 && level >= UpgradeLockedLevel) || IsLevelMax)
        {
            return;
        }

        // A dependent site must be below the castle's level to rise: at castle level 2 it can go
        // from 1 to 2, but not on to 3. A missing castle counts as level 0 and blocks every
        // upgrade.
        if (dependentBuilding is not null && level >= (castle?.BuildingLevel ?? 0))
        {
            Log.Debug("test: " + (castle?.BuildingLevel ?? 0) + ", " + level);
            lable?.ShowInfo(castle?.buildingName ?? string.Empty);
            return;
        }

        StartRoutine(UpgradeProcess());
    }

    /// <summary>The king left the upgrade area: everything paid into this attempt comes back.</summary>
    public void StopToBuilding()
    {
        // The price is restored and the coins are returned before the counter is cleared, since
        // the refund reads it. After three payments of 30 towards 300, currentPrice goes from 210
        // back to 300 and 90 coins return.
        UpdatePrice();
        AddToCoinBar(buildingCoinsSpent);
        buildingCoinsSpent = 0;
        lable?.UpdatePriceText(currentPrice);
        isBuilding = false;
        // Ends the payment, sound and flying-coin routines together, including an UpgradeProcess
        // that has paid in full but is still waiting for the end of the frame.
        StopAllRoutines();
    }

    public void UpgradeBuilding()
    {
        // Cleared first because these coins are now spent; otherwise a later StopToBuilding or
        // quit would refund a finished level.
        buildingCoinsSpent = 0;
        lable?.HideLable();
        level++;
        new IntInfo(GetBuildingSaveId(), 0).Value = level;

        SetBuildingMesh(level);
        upgradeArea?.ShowUpgradeZone();
        isBuilding = false;
        BuildingAnimation(true);

        UpdatePrice();
        lable?.ShowLable();
        SetupLable();

        // Raised once the level, save, model and price are up to date, because listeners read
        // BuildingLevel: Barracks sizes its new squad by it, and a dependent site's ShowBuilding
        // compares it with its threshold.
        OnBuildingUpgrade?.Invoke();
        buildingHealth?.UpdatedBuildingHealth();
        // Comes after the label and zone were shown above, so that at the top level it can hide
        // them again.
        CheckMaxLevel();

        // Only the analytics event depends on the id; the upgrade is already complete when this
        // returns.
        if (string.IsNullOrEmpty(analyticsId))
        {
            Log.Error("no analytics id set for building on :" + name);
            return;
        }

        string eventName = level == 1 ? "PlayerBuiltBuilding" : "PlayerUpgradedBuilding";
        int location = (gameLevel?.Location ?? 0) + 1;
        AnalyticsManager.SendEvent(eventName, "location", location, "type", analyticsId);
    }

    public void CheckMaxLevel()
    {
        if (IsLevelMax)
        {
            // Without a buildingTrigger both the label and the area stay visible at the top level.
            bool showLable = buildingTrigger?.ShowLableOnMaxLevel ?? true;
            bool showArea = buildingTrigger?.ShowUpgradeAreaOnMaxLevel ?? true;
            if (showLable)
            {
                lable?.ShowLable();
            }
            else
            {
                lable?.HideLable();
            }

            if (showArea)
            {
                upgradeArea?.ShowUpgradeZone();
            }
            else
            {
                upgradeArea?.HideUpgradeZone();
            }
        }
        else if (level > 0)
        {
            lable?.ShowLable();
            upgradeArea?.ShowUpgradeZone();
        }
    }

    public void BuildingAnimation(bool isShake)
    {
        if (level < 0 || level >= buildings.Count)
        {
            return;
        }

        var model = buildings[level].transform;
        model.localScale = Vector3.Zero;
        // The resting height is read before the model is lifted by one unit, so the tween drops it
        // back exactly there. The model grows from zero during the 0.4 second drop, jumps to 1.2
        // on landing and settles at a local scale of 1.
        float y = model.position.Y;
        model.position += Vector3.UnitY;

        var sequence = Tween.Sequence().SetLink(sceneObject);
        sequence.Append(model.TweenPositionY(y, 0.4f).SetEase(Ease.InCirc));
        sequence.Join(model.TweenScale(1f, 0.4f).SetEase(Ease.OutElastic, 1.3f, 0.45f));
        sequence.AppendCallback(() =>
        {
            buildingEffect?.Play();
            model.localScale = new Vector3(1.2f);
            if (isShake)
            {
                gameLevel?.PlayBuildingAppearSound(transform.position);
                CameraController.Instance?.Shake(0.4f, 0.3f, 10);
            }
        });
        sequence.Append(model.TweenScale(1f, 0.7f).SetEase(Ease.OutElastic, 1.25f, 0.2f));
    }

    /// <summary>The building's health died: ruins until it is rebuilt after the night.</summary>
    public void BuildingDead(DamageInfo damage)
    {
        Sounds.Play(destroySound, transform.position);
        // Hides all level models and disables the nav cuts, leaving the ruins as the only thing
        // shown.
        SetBuildingMesh(-1);
        ruins?.SetActive(true);
        SetTargetCollider(false);
    }

    public void ReviveBuilding()
    {
        Tween.Sequence().SetLink(sceneObject).AppendInterval(timeToRevive).AppendCallback(() =>
        {
            ruins?.SetActive(false);
            SetTargetCollider(true);
            ShowBuilding();
            BuildingAnimation(false);
            // Refills the health and marks the building alive again; until then BuildingHealth
            // raises no further OnDeath.
            buildingHealth?.UpdatedBuildingHealth();
        });
    }

    public void HideOnNight()
    {
        GetComponent<HealthBar>()?.Setup();
        // Unbuilt or hidden sites lose their target collider for the night, so enemies do not find
        // them; ShowAfterNight gives it back under the same condition.
        if (level == 0 || !isShow)
        {
            SetTargetCollider(false);
        }
    }

    public void ShowAfterNight()
    {
        if (level == 0 || !isShow)
        {
            SetTargetCollider(true);
        }

        if (level > 0 && buildingHealth is { IsAlive: false })
        {
            ReviveBuilding();
        }
    }

    protected override void Awake()
    {
        // Inactive children are included because the level models carrying cuts may be switched
        // off. All cuts stay disabled until SetBuildingMesh sets them.
        navCuts = GetComponentsInChildren<NavCut>(includeInactive: true);
        foreach (var cut in navCuts)
        {
            cut.enabled = false;
        }

        coinBar ??= SceneQuery.FindFirst<CoinBar>(includeInactive: true);
        castle = Castle.Instance?.building;
        level = new IntInfo(GetBuildingSaveId(), 0).Value;

        gameLevel = Level.Instance;
        if (gameLevel is not null)
        {
            gameLevel.OnNightStart += HideOnNight;
            gameLevel.OnNightEnd += ShowAfterNight;
        }

        if (dependentBuilding is not null)
        {
            dependentBuilding.OnBuildingUpgrade += ShowBuilding;
        }

        lable?.HideLable();
        upgradeArea?.HideUpgradeZone();
        if (buildingHealth is not null)
        {
            buildingHealth.OnDeath += BuildingDead;
        }
    }

    protected override void Start()
    {
        UpdatePrice();
        // The dependency's level is compared here rather than in Awake, where that building may
        // not have loaded it yet.
        if (dependentBuilding is null || dependentBuilding.BuildingLevel >= dependentBuildingLevel)
        {
            ShowBuilding();
        }
        else
        {
            SetBuildingMesh(-1);
            isShow = false;
            lable?.HideLable();
        }
    }

    protected override void OnDestroy()
    {
        if (gameLevel is not null)
        {
            gameLevel.OnNightStart -= HideOnNight;
            gameLevel.OnNightEnd -= ShowAfterNight;
        }

        if (dependentBuilding is not null)
        {
            dependentBuilding.OnBuildingUpgrade -= ShowBuilding;
        }

        if (buildingHealth is not null)
        {
            buildingHealth.OnDeath -= BuildingDead;
        }
    }

    /// <summary>Coins paid into an unfinished upgrade are not lost when the game closes.</summary>
    protected override void OnApplicationQuit()
    {
        if (buildingCoinsSpent <= 0 || PlayerInfo.Instance is not { } player)
        {
            return;
        }

        // Goes straight to the saved value instead of through the coin bar, then is flushed so the
        // refund is written before the game closes. Clearing the counter keeps the same coins from
        // being returned twice.
        player.Coins.Value += buildingCoinsSpent;
        buildingCoinsSpent = 0;
        EngineRuntime.Current?.settings.Flush();
    }

    private static int Coins => PlayerInfo.Instance?.Coins.Value ?? 0;

    /// <summary>
    /// Passes the number of the next level, or -1 when there is none.
    /// </summary>
    private void SetupLable() => lable?.SetupLable(buildingName, IsLevelMax ? -1 : level + 1, currentPrice);

    private void SetTargetCollider(bool value)
    {
        if (targetCollider is not null)
        {
            targetCollider.enabled = value;
        }
    }

    private IEnumerator UpgradeProcess()
    {
        // Pays about a tenth per step: 300 takes ten payments of 30, while 974 takes ten of 97 and
        // a last one of 4. Prices below 10 would give 0 and never finish, hence the minimum of 1.
        int delta = currentPrice / 10;
        if (delta == 0)
        {
            delta = 1;
        }

        // Set before the side routines start, because CoinSound and FlyingCoins run only while it
        // is true.
        isBuilding = true;
        StartRoutine(CoinSound());
        while (currentPrice > 0 && isBuilding && Coins > 0)
        {
            int coins = Coins;
            // Both caps keep the payment from exceeding the purse or the remaining price. With 70
            // coins against 300 the steps are 30, 30 and 10, leaving 230 unpaid.
            if (coins < delta)
            {
                delta = coins;
            }

            if (currentPrice < delta)
            {
                delta = currentPrice;
            }

            // Each payment starts one more stream, and all of them last until isBuilding is
            // cleared, so the coins grow denser as payment goes on.
            StartRoutine(FlyingCoins());
            currentPrice -= delta;
            buildingCoinsSpent += delta;
            lable?.UpdatePriceText(currentPrice);
            SubtractFromCoinBar(delta);
            yield return Wait.Seconds(0.25f);
        }

        isBuilding = false;
        // The purse ran dry first: the coins paid stay in buildingCoinsSpent until StopToBuilding
        // or quitting returns them.
        if (currentPrice > 0)
        {
            yield break;
        }

        yield return Wait.EndOfFrame;
        UpgradeBuilding();
    }

    private IEnumerator CoinSound()
    {
        float pitchOffset = 0f;
        while (isBuilding)
        {
            if (Coins > 0)
            {
                // The offset is local, so the pitch climbs by 0.01 per sound within one attempt
                // and starts over with the next.
                pitchOffset += 0.01f;
                if (Sounds.Play(spentCoinOnBuildingSound, transform.position) is { } source)
                {
                    source.pitch += pitchOffset;
                }
            }

            yield return Wait.Seconds(0.12f);
        }
    }

    private IEnumerator FlyingCoins()
    {
        var rng = Rng.Shared;
        while (isBuilding)
        {
            if (coinPrefab is not null)
            {
                // X and Z spread over the zone's half-extents, but Y is a height above the
                // building, varied by half a unit either way.
                var offset = new Vector3(
                    rng.Range(-coinSpawnZone.X, coinSpawnZone.X),
                    coinSpawnZone.Y + rng.Range(-0.5f, 0.5f),
                    rng.Range(-coinSpawnZone.Z, coinSpawnZone.Z));
                World.Spawn(coinPrefab, transform.position + offset, rng.Rotation);
            }

            yield return Wait.Seconds(0.6f);
        }
    }

    private void AddToCoinBar(int amount)
    {
        if (coinBar is not null)
        {
            coinBar.AddCoins(amount);
        }
        else if (amount > 0 && PlayerInfo.Instance is { } player)
        {
            Log.Error($"No CoinBar in the scene; {amount} coins returned to the saved value directly.");
            player.Coins.Value += amount;
        }
    }

    private void SubtractFromCoinBar(int amount)
    {
        if (coinBar is not null)
        {
            coinBar.SubtractCoins(amount);
        }
        else if (amount > 0 && PlayerInfo.Instance is { } player)
        {
            Log.Error($"No CoinBar in the scene; {amount} coins taken from the saved value directly.");
            player.Coins.Value -= amount;
        }
    }
}

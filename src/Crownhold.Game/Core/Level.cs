using System.Collections;
using Crownhold.Engine.Core;
using Crownhold.Game.Analytics;
using Crownhold.Game.Audio;
using Crownhold.Game.Buildings;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Core;

/// <summary>
/// The day/night cycle of a kingdom: creates the king, keeps the index of the next night, picks its
/// wave, spawns the wave over time and announces the cycle through its events.
/// </summary>
/// <remarks>Its Awake reads the saved values and spawns the king, whom the camera follows and whose
/// health bar joins the HUD.</remarks>
[ContentType]
[DependsOn(typeof(PlayerInfo), typeof(EnemyController), typeof(CameraController), typeof(UIController))]
public sealed partial class Level : SingletonComponent<Level>, IDayNightEvents
{
    /// <summary>Markers for allied units; the level itself does not read them.</summary>
    public List<UnitSpawnPoint> spawnPoints = [];

    /// <summary>The wave lists of this kingdom.</summary>
    public LevelInfo? level;

    /// <summary>Seconds between two enemies of one spawn entry, unless the entry sets its own.</summary>
    public float spawnRate = 1f;

    /// <summary>Seconds between the starts of two spawn entries of a wave.</summary>
    public float waveTime = 1f;

    /// <summary>When 0 or more, the kingdom starts at this night instead of the saved one (development).</summary>
    public int testWave = -1;

    public Template? rewardCoinPrefab;
    public Template? rewardCrownPrefab;

    /// <summary>The king.</summary>
    public Template? playerPrefab;

    public List<float> weaponProgressRequired = [];
    public List<float> weaponChancesPerGrade = [];
    public Template? attackZonePrefab;

    /// <summary>Coins granted when the kingdom starts from its first night.</summary>
    public int startCoins = 8;

    public List<int> customGoldAmountPerWave = [];
    public List<int> customGemsAmountPerWave = [];
    public List<int> customWeaponScrollsAmountPerWave = [];
    public List<ForcedItemReward> forceItems = [];

    /// <summary>Heard as each night begins.</summary>
    public SoundData? nightStartSound;

    /// <summary>Heard as a building rises from its site.</summary>
    public SoundData? buildingAppearSound;

    /// <summary>Weapon progress multiplier from the fifth night on.</summary>
    public float weaponProgressMod = 1.1f;

    /// <summary>The castle's health: every enemy's final target.</summary>
    public BuildingHealth? castle;

    private EnemyController? enemyController;
    private int currentWave;
    private bool nightStarted;

    public event Action? OnNightStart;

    public event Action? OnNightEnd;

    public event Action? OnDayStart;

    public event Action? OnPlayerLose;

    public event Action? OnPlayerWin;

    public event Action? OnPlayerDead;

    public event Action? OnPlayerRevive;

    public event Action? OnNightRequested;

    /// <summary>How many nights the enemy pointers count with.</summary>
    public const int LevelCount = 15;

    public bool IsPlayerLose { get; private set; }

    /// <summary>The king.</summary>
    public PlayerMovement? PlayerMovement { get; private set; }

    public Template? RewardCoinPrefab => rewardCoinPrefab;

    public Template? AttackZonePrefab => attackZonePrefab;

    /// <summary>Index, from 0, of the next night to play in this kingdom.</summary>
    public int CurrentWave => currentWave;

    /// <summary>The index of the current night's wave in the wave list.</summary>
    public int CurrentWaveId { get; private set; }

    /// <summary>The loop of the current night: 1 on the first pass through the waves.</summary>
    public int Loop { get; private set; }

    /// <summary>0 in the tutorial kingdom, 1 in the main one.</summary>
    public int Location { get; private set; }

    /// <summary>The most scrolls, coins and crowns this night's spawned enemies can drop.</summary>
    public float HypotheticalTotalScrolls { get; private set; }

    public float HypotheticalGold { get; private set; }

    public float HypotheticalGems { get; private set; }

    /// <summary>From night start until the night is won or the lost night's result is shown.</summary>
    public bool IsBattleActive { get; set; }

    public bool IsNight => GameFlow.Instance?.CurrentStage is NightStage;

    public LevelInfo? LevelInfo => level;

    protected override void Awake()
    {
        var player = PlayerInfo.Instance!;
        int buildIndex = sceneObject.scene?.buildIndex ?? -1;
        ReportInterruptedNight(player, buildIndex);

        Location = buildIndex - 1;
        if (buildIndex == Loader.TutorialSceneIndex)
        {
            FlowAnalytics.Send(FlowSteps.PlayerStartedGame, FlowSteps.PlayerStartedGameId);
        }
        else if (buildIndex == Loader.MainSceneIndex)
        {
            if (FlowAnalytics.CurrentFlowId <= FlowSteps.PlayerClickedNextOnCompletionPopupId)
            {
                FlowAnalytics.Send(FlowSteps.PlayerClickedNextOnCompletionPopup, FlowSteps.PlayerClickedNextOnCompletionPopupId);
            }

            FlowAnalytics.Send(FlowSteps.PlayerEnteredSecondLocation, FlowSteps.PlayerEnteredSecondLocationId);
        }

        SpawnKing();

        enemyController = EnemyController.Instance;
        Application.targetFrameRate = 60;

        currentWave = player.Wave.Value;
        if (player.Wave.Value == 0 && player.CoinsGiven.Value == 0)
        {
            player.CoinsGiven.Value = 1;
            player.Coins.Value = startCoins;
        }

        if (testWave >= 0)
        {
            currentWave = testWave;
        }

        PlayerMovement = SceneQuery.FindFirst<PlayerMovement>();
    }

    /// <summary>The day stage begins: the previous night is announced over and the next one prepared.</summary>
    public void DayStarted()
    {
        if (nightStarted)
        {
            NightEnded();
            nightStarted = false;
        }

        OnDayStart?.Invoke();
        AddRewardedItems();
        coinReward = 0;
        crownReward = 0f;
        var wave = PickWave(out int loop, out int id);
        CurrentWaveId = id;
        Loop = loop;
        if (wave is not null)
        {
            enemyController?.ShowNextLanes(wave);
        }

        LightController.Instance?.SetDay();
    }

    /// <summary>The end of a night is announced at the start of the next day, not at the win.</summary>
    public void NightEnded()
    {
        OnPlayerRevive?.Invoke();
        Log.Debug("Night ended");
        OnNightEnd?.Invoke();
    }

    public void NightStarted()
    {
        nightStarted = true;
        PlaySound(nightStartSound, transform.position);
        OnNightStart?.Invoke();
        SpawnLevelEnemies();
        IsPlayerLose = false;
        HypotheticalGold = 0f;
        HypotheticalGems = 0f;
        HypotheticalTotalScrolls = 0f;
        IsBattleActive = true;
    }

    /// <summary>The day screen's countdown has run out.</summary>
    public void RequestNight() => OnNightRequested?.Invoke();

    /// <summary>Every enemy of the night is dead.</summary>
    public void LevelWin()
    {
        IsBattleActive = false;
        currentWave++;
        var player = PlayerInfo.Instance!;
        player.GlobalWave.Value += 1;
        player.Wave.Value = currentWave;
        OnPlayerWin?.Invoke();
    }

    /// <summary>The castle has fallen.</summary>
    public void LevelLose()
    {
        OnPlayerLose?.Invoke();
        IsPlayerLose = true;
    }

    public void PlayerDead() => OnPlayerDead?.Invoke();

    public void PlayerRevive() => OnPlayerRevive?.Invoke();

    public void OnDefeat() => IsBattleActive = false;

    /// <summary>The sound of a building rising, at the building.</summary>
    public void PlayBuildingAppearSound(System.Numerics.Vector3 position) => PlaySound(buildingAppearSound, position);

    private static void PlaySound(SoundData? sound, System.Numerics.Vector3 position)
    {
        if (sound is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlaySound(sound, position);
        }
    }

    private void ReportInterruptedNight(PlayerInfo player, int buildIndex)
    {
        if (player.IsNightStarted.Value != 1)
        {
            return;
        }

        int location = buildIndex - 1;
        int savedWave = player.Wave.Value;
        int loop = 1;
        level?.GetWave(savedWave, 0, out loop, out _);
        AnalyticsManager.LevelFinish(
            player.GlobalWave.Value,
            $"{location + 1}_{savedWave + 1}",
            player.WavesPlayed.Value,
            loop,
            "game_closed",
            player.NightPlayTime.Value,
            (int)(player.NightProgress.Value * 100f));
        player.IsNightStarted.Value = 0;
    }

    private void SpawnKing()
    {
        if (playerPrefab is null)
        {
            Log.Error($"Level on '{name}' has no king template; no king is spawned.");
            return;
        }

        var spawnPoint = SceneQuery.FindFirst<PlayerSpawnPoint>(includeInactive: true);
        var position = spawnPoint is not null ? spawnPoint.transform.position : System.Numerics.Vector3.Zero;
        var king = World.Spawn(playerPrefab, position, System.Numerics.Quaternion.Identity);
        var movement = king.GetComponent<PlayerMovement>();

        var controllerObject = new SceneObject("PlayerController", sceneObject);
        var controller = controllerObject.AddComponent<PlayerController>();
        if (movement is not null)
        {
            controller.Setup(movement);
        }

        if (CameraController.Instance is { } cameraController)
        {
            cameraController.Target = king.transform;
        }

        if (SceneQuery.FindFirst<AttackCircle>(includeInactive: true) is { } circle)
        {
            circle.Owner = king.transform;
        }
    }

    private EnemyWave? PickWave(out int loop, out int id)
    {
        if (level is null)
        {
            loop = 1;
            id = 0;
            return null;
        }

        return level.GetWave(currentWave, 0, out loop, out id);
    }

    private void SpawnLevelEnemies()
    {
        enemyController?.Clear();
        var wave = PickWave(out _, out _);
        if (wave is not null)
        {
            StartRoutine(SpawnWaves(wave));
        }
    }

    private IEnumerator SpawnWaves(EnemyWave wave)
    {
        var rng = Rng.Shared;
        yield return Wait.Seconds(rng.Range(0.25f, 0.5f));

        // Every lane learns its full count before its first enemy appears.
        foreach (var entry in wave.spawnInfos)
        {
            if (entry.pointTag is not null)
            {
                enemyController?.SetupLane(entry.pointTag, entry.count);
            }
        }

        foreach (var entry in wave.spawnInfos)
        {
            StartRoutine(SpawnEnemies(entry));
            yield return Wait.Seconds(rng.Range(0.85f * waveTime, 1.15f * waveTime));
        }
    }

    private IEnumerator SpawnEnemies(PointSpawnInfo entry)
    {
        if (entry.pointTag is null)
        {
            Log.Error("Point is null, wave is not spawned");
            yield break;
        }

        var rng = Rng.Shared;
        var rewards = entry.enemyPrefab?.root.GetComponent<RewardsOnDeath>();
        var coins = entry.enemyPrefab?.root.GetComponent<CoinsOnDeath>();
        float rate = entry.overrideSpawnRate ? entry.spawnRate : spawnRate;
        for (int i = 0; i < entry.count; i++)
        {
            enemyController?.AddEnemy(entry, castle);
            HypotheticalTotalScrolls += rewards?.GetMaxScrollReward() ?? 0f;
            HypotheticalGems += rewards?.gemsAmount ?? 0f;
            HypotheticalGold += coins?.coinAmount ?? 0f;
            yield return Wait.Seconds(rng.Range(0.75f * rate, 1.25f * rate));
        }
    }
}

using System.Collections;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Game.Analytics;
using Crownhold.Game.Items;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Core;

/// <summary>
/// The night: keeps the night's bookkeeping, reports it and decides what follows a won night, the
/// king's fall and a lost night.
/// </summary>
public sealed class NightStage : GameStage
{
    /// <summary>Called when the player closes the result screen of a won night.</summary>
    public readonly Action onNightEnded;

    /// <summary>Kept for callers that want to hear of a loss; a lost night reloads the kingdom instead.</summary>
    public readonly Action onPlayerLose;

    /// <summary>Real seconds since start-up when the night began.</summary>
    public float nightStartTime;

    private const float resultDelay = 1f;

    // The stages are plain objects; their delayed steps run as routines of the stage machine.
    private readonly Component owner;
    private Level? level;

    public NightStage(Component owner, Action onNightEnded, Action onPlayerLose)
    {
        this.owner = owner;
        this.onNightEnded = onNightEnded;
        this.onPlayerLose = onPlayerLose;
    }

    /// <summary>True when the night just won was the tutorial kingdom's last.</summary>
    private static bool CompletesTutorial()
    {
        var player = PlayerInfo.Instance;
        var level = Level.Instance;
        return player is not null && level is not null && player.TutorialPassed.Value == 0
            && level.CurrentWave >= (level.LevelInfo?.WavesCount ?? 0);
    }

    /// <summary>The tutorial is passed: the main kingdom starts from its first night with its own start coins.</summary>
    private static void MarkTutorialPassed()
    {
        var player = PlayerInfo.Instance!;
        player.TutorialPassed.Value = 1;
        player.Wave.Value = 0;
        player.CoinsGiven.Value = 0;
    }

    /// <summary>Saves how long the night has run and how much of its enemies' health still stands.</summary>
    public void SavePlayTime()
    {
        var player = PlayerInfo.Instance!;
        player.NightPlayTime.Value = ElapsedSeconds();
        player.NightProgress.Value = AliveHealthFraction();
    }

    protected override void OnStart()
    {
        var player = PlayerInfo.Instance!;
        level = Level.Instance!;
        player.IsNightStarted.Value = 1;
        player.WavesPlayed.Value += 1;
        nightStartTime = Time.activeRealtime;

        FlowSteps.SendNightStarted(level.Location, level.CurrentWave);
        AnalyticsManager.SendEvent(
            "PlayerStartedNight",
            "night_number",
            NightNumber(level.Location, level.CurrentWave + 1),
            "weapon_equipped",
            WeaponEquipped(level));
        AnalyticsManager.LevelStart(
            player.GlobalWave.Value,
            NightNumber(level.Location, level.CurrentWaveId + 1),
            player.WavesPlayed.Value,
            level.Loop);

        UIController.Instance?.SwitchScreen<UIGameScreen>();
        level.NightStarted();
        level.OnPlayerWin += PlayerWin;
        level.OnPlayerDead += PlayerDead;
        level.OnPlayerLose += PlayerLose;
    }

    protected override void OnEnd()
    {
        if (level is null)
        {
            return;
        }

        level.OnPlayerWin -= PlayerWin;
        level.OnPlayerDead -= PlayerDead;
        level.OnPlayerLose -= PlayerLose;
    }

    private static string NightNumber(int location, int night) => $"{location + 1}_{night}";

    private static string WeaponEquipped(Level level) =>
        level.PlayerMovement?.GetComponent<PlayerEquipment>()?.GetItem("weapon")?.prefabId ?? "NONE";

    private static float AliveHealthFraction()
    {
        var enemies = EnemyController.Instance;
        if (enemies is null || enemies.TotalHealth <= 0f)
        {
            // No enemy has spawned yet: nothing of the night's health is counted.
            return 0f;
        }

        return enemies.GetHealthOfAliveEnemies() / enemies.TotalHealth;
    }

    private int ElapsedSeconds() => (int)(Time.activeRealtime - nightStartTime);

    // The level has already moved on to the next night and saved it.
    private void PlayerWin()
    {
        var player = PlayerInfo.Instance!;
        var level = this.level!;
        player.IsNightStarted.Value = 0;
        FlowSteps.SendNightCompleted(level.Location, level.CurrentWave);
        AnalyticsManager.SendEvent(
            "PlayerWonNight",
            "night_number",
            NightNumber(level.Location, level.CurrentWaveId + 1),
            "weapon_equipped",
            WeaponEquipped(level));
        AnalyticsManager.LevelFinish(
            player.GlobalWave.Value - 1,
            NightNumber(level.Location, level.CurrentWave),
            player.WavesPlayed.Value,
            level.Loop,
            "win",
            ElapsedSeconds(),
            100);
        AfterRealSeconds(resultDelay, ShowWinResult);
    }

    private void ShowWinResult()
    {
        var ui = UIController.Instance;
        if (CompletesTutorial())
        {
            var card = ui?.SwitchScreen<UIKingdomDefendedScreen>();
            MarkTutorialPassed();
            if (card is not null)
            {
                card.OnClose = static () => SceneManager.Load(Loader.MainSceneIndex);
            }

            return;
        }

        var screen = ui?.SwitchScreen<UIWinScreen>();
        ShowWonNightRewards(screen);
        if (screen is not null)
        {
            screen.OnClose = onNightEnded;
        }
    }

    private void ShowWonNightRewards(UIWinScreen? screen)
    {
        var level = this.level!;
        var result = level.SettleWonNight();
        screen?.Show(result.coins, result.crowns, level.ConsumableRewards, level.ItemRewards);
    }

    private void PlayerDead() => UIController.Instance?.ShowNode<UIReviveScreen>();

    private void PlayerLose()
    {
        PlayerInfo.Instance!.IsNightStarted.Value = 0;
        AfterRealSeconds(resultDelay, ShowLoseResult);
    }

    private void ShowLoseResult()
    {
        var player = PlayerInfo.Instance!;
        var level = this.level!;
        var screen = UIController.Instance?.SwitchScreen<UILoseScreen>();

        float alive = AliveHealthFraction();
        var bonus = level.AddLostNightBonus(alive);

        StopBattle(level);

        AnalyticsManager.SendEvent(
            "PlayerLostNight",
            "night_number",
            NightNumber(level.Location, level.CurrentWave + 1),
            "weapon_equipped",
            WeaponEquipped(level));
        AnalyticsManager.LevelFinish(
            player.GlobalWave.Value,
            NightNumber(level.Location, level.CurrentWaveId + 1),
            player.WavesPlayed.Value,
            level.Loop,
            "lose",
            ElapsedSeconds(),
            (int)(alive * 100f));

        var result = level.PayLostNight(bonus);
        screen?.Show(result.coins, result.crowns, level.ConsumableRewards, level.ItemRewards);
        level.AddRewardedItems();
        level.IsBattleActive = false;
        if (screen is not null)
        {
            // The same night is played again in a fresh copy of the kingdom.
            screen.OnClose = static () => SceneManager.Load(SceneManager.activeScene.name);
        }
    }

    private static void StopBattle(Level level)
    {
        var shooting = level.PlayerMovement?.GetComponent<PlayerShooting>();
        if (shooting is not null)
        {
            shooting.enabled = false;
        }

        foreach (var unit in SceneQuery.FindAll<Unit>())
        {
            unit.DisableComponents();
            if (unit.GetComponent<AvoidanceAgent>() is { } avoidance)
            {
                avoidance.enabled = false;
            }

            unit.enabled = false;
            if (unit.GetComponent<NavigationAgent>() is { } agent)
            {
                agent.enabled = false;
            }
        }
    }

    private void AfterRealSeconds(float seconds, Action then) => owner.StartRoutine(DelayReal(seconds, then));

    private static IEnumerator DelayReal(float seconds, Action then)
    {
        yield return Wait.RealSeconds(seconds);
        then();
    }
}

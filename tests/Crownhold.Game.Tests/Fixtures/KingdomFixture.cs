using Crownhold.Engine.Analytics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Storage;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Fixtures;

/// <summary>
/// A headless game with the three scenes built in code: the loader, a tutorial kingdom and a main
/// kingdom, each holding the managers the day/night cycle talks to.
/// </summary>
public sealed class KingdomFixture : IDisposable
{
    public const string LoaderScene = "Loader";
    public const string TutorialScene = "Tutorial";
    public const string MainScene = "Main";

    public readonly GameHost host;
    public readonly CountingBackend backend;
    public readonly MemoryAnalyticsClient analytics = new();
    public readonly SpawnPointTag lane = new() { assetPath = "data/lanes/north" };

    /// <summary>Nights of the tutorial kingdom and of the main kingdom.</summary>
    public LevelInfo tutorialLevel;
    public LevelInfo mainLevel;
    public int tutorialStartCoins = 8;
    public int mainStartCoins = 30;

    /// <summary>Runs on each gameplay scene's level before it wakes (authored settings).</summary>
    public Action<Level>? configureLevel;

    private int keyFrame = -1;
    private char pressedKey;

    /// <param name="seed">Writes values before the game starts (a save from an earlier run).</param>
    /// <param name="backend">The durable store to start from; a fresh install by default.</param>
    public KingdomFixture(Action<SettingsStore>? seed = null, CountingBackend? backend = null)
    {
        host = new GameHost();
        this.backend = backend ?? new CountingBackend();
        var store = new SettingsStore(this.backend);
        seed?.Invoke(store);
        host.runtime.settings = store;
        host.runtime.analytics = analytics;
        tutorialLevel = Waves(6);
        mainLevel = Waves(20, cycleLastNights: 5);
        host.WithScenes(new CodeSceneSource()
            .Add(LoaderScene, BuildLoader)
            .Add(TutorialScene, s => BuildKingdom(tutorialLevel, tutorialStartCoins))
            .Add(MainScene, s => BuildKingdom(mainLevel, mainStartCoins)));
        DebugKeys.Use(k => k == pressedKey && Time.frameCount == keyFrame);
        TestGame.StartAnalytics(host.runtime);
    }

    public SettingsStore store => host.runtime.settings;

    public PlayerInfo player => PlayerInfo.Instance!;

    public Level level => Level.Instance!;

    public GameFlow flow => GameFlow.Instance!;

    public UIScreen? currentScreen => UIController.Instance?.GetCurrentScreen();

    public IEnumerable<string> eventNames => analytics.events.Select(e => e.name);

    /// <summary>The funnel stages reported so far, in order.</summary>
    public IEnumerable<string> flowStages =>
        analytics.events.Where(e => e.name == "flow").Select(e => (string)e.parameters[0].Value);

    /// <summary>A level table of empty waves on one lane.</summary>
    public LevelInfo Waves(int count, int cycleLastNights = -1)
    {
        var info = new LevelInfo { assetPath = "data/levels/test", cycleLastNights = cycleLastNights };
        for (int i = 0; i < count; i++)
        {
            info.initialWaves.Add(new EnemyWave());
        }

        return info;
    }

    /// <summary>Loads a scene now and runs its first frame (the first day starts).</summary>
    public void Open(string scene)
    {
        host.LoadScene(scene);
        host.Step();
    }

    /// <summary>The key goes down on the next frame, which is stepped.</summary>
    public void Press(char key)
    {
        pressedKey = key;
        keyFrame = Time.frameCount + 1;
        host.Step();
    }

    /// <summary>Starts a night the way the day screen's countdown does.</summary>
    public void StartNight()
    {
        level.RequestNight();
        host.Step();
    }

    /// <summary>The whole night is killed; the result screen appears a real second later.</summary>
    public void WinNight()
    {
        level.LevelWin();
        host.StepSeconds(1.1f);
    }

    public void Dispose() => host.Dispose();

    private static void BuildLoader(Scene scene)
    {
        var root = new SceneObject("Loader");
        root.AddComponent<PlayerInfo>();
        root.AddComponent<Loader>();
    }

    private void BuildKingdom(LevelInfo info, int startCoins)
    {
        // Built inactive and woken at the end, so every object exists when the level wakes.
        var root = new SceneObject("Kingdom");
        root.SetActive(false);
        new SceneObject("PlayerInfo", root).AddComponent<PlayerInfo>();
        new SceneObject("EnemyController", root).AddComponent<EnemyController>();
        new SceneObject("LightController", root).AddComponent<LightController>();
        new SceneObject("Camera", root).AddComponent<CameraController>();
        var spawn = new SceneObject("PlayerSpawnPoint", root);
        spawn.transform.position = new System.Numerics.Vector3(3, 0, -2);
        spawn.AddComponent<PlayerSpawnPoint>();

        var canvas = new SceneObject("Canvas", root);
        var screens = new SceneObject("Screens", canvas);
        var nodes = new SceneObject("Nodes", canvas);
        var controller = canvas.AddComponent<UIController>();
        controller.screensGroup = screens.transform;
        controller.nodesGroup = nodes.transform;
        Screen<UIMainScreen>(screens);
        Screen<UIGameScreen>(screens);
        ResultScreen<UIWinScreen>(screens);
        ResultScreen<UILoseScreen>(screens);
        Screen<UIKingdomDefendedScreen>(screens);
        var revive = new SceneObject("Revive", nodes);
        revive.SetActive(false);
        revive.AddComponent<UIReviveScreen>();

        var levelObject = new SceneObject("Level", root);
        var level = levelObject.AddComponent<Level>();
        level.level = info;
        level.startCoins = startCoins;
        level.playerPrefab = new Template("King", k => k.AddComponent<PlayerMovement>());
        configureLevel?.Invoke(level);
        new SceneObject("GameFlow", root).AddComponent<GameFlow>();
        root.SetActive(true);
    }

    private static T Screen<T>(SceneObject canvas)
        where T : UIScreen, new()
    {
        var screen = new SceneObject(typeof(T).Name, canvas);
        screen.SetActive(false);
        return screen.AddComponent<T>();
    }

    /// <summary>A result card with its two rows, a continue button and a cell of each reward kind.</summary>
    private static void ResultScreen<T>(SceneObject canvas)
        where T : UIResultScreen, new()
    {
        var screen = Screen<T>(canvas);
        screen.rewardLanes = [Row(screen, "Row0"), Row(screen, "Row1")];
        screen.continueButton = new SceneObject("ContinueButton", screen.sceneObject).AddComponent<UIButton>();
        screen.coinsCell = RewardCell("coins");
        screen.crownsCell = RewardCell("crowns");
        screen.scrollCell = RewardCell("scrolls");
    }

    private static UIRect Row(UIScreen screen, string name)
    {
        var row = new SceneObject(name, screen.sceneObject);
        row.AddComponent<HorizontalLayoutGroup>();
        return row.AddComponent<UIRect>();
    }

    private static Template RewardCell(string name) => new("reward-cell-" + name, root =>
    {
        root.AddComponent<UIRect>();
        new SceneObject("icon", root).AddComponent<UIImage>();
        new SceneObject("count", root).AddComponent<UIText>();
    });
}

/*
 * Adds HUD objects to a KingdomFixture's level and keeps a reference to the parts that a test
 * wants to check. The constructor just registers Build as the fixture's level callback; the scene
 * properties hold null until that callback has run, so Open has to come before they are read.
 * Build works from the level's parent, reusing the light controller and day screen it finds there
 * and creating the rest. Dispose hands over to the fixture, which owns the running game.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Storage;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

/// <summary>
/// The code-built kingdom with the day screen's countdown, the counters, the night counter, the main
/// light, a fire stand and an object that hides at night added before it wakes.
/// </summary>
public sealed class HudKingdom : IDisposable
{
    public readonly KingdomFixture game;

    public HudKingdom(Action<SettingsStore>? seed = null)
    {
        game = new KingdomFixture(seed);
        game.configureLevel = Build;
    }

    public Light sun { get; private set; } = null!;

    public LightController lights { get; private set; } = null!;

    public UIMainScreen day { get; private set; } = null!;

    public Engine.UI.GroupOpacity hideGroup { get; private set; } = null!;

    public UIButton battleButton { get; private set; } = null!;

    public Game.UI.Timer timer { get; private set; } = null!;

    public CoinBar coins { get; private set; } = null!;

    public CrownBar crowns { get; private set; } = null!;

    public UILevelBar nightCounter { get; private set; } = null!;

    public UIText nightLabel { get; private set; } = null!;

    public Engine.UI.GroupOpacity nightGroup { get; private set; } = null!;

    public FireStand fire { get; private set; } = null!;

    public HideOnNight tree { get; private set; } = null!;

    public HideOnNight tent { get; private set; } = null!;

    /// <summary>
    /// Grows by one for each night request the level raises after Open has subscribed, so a test
    /// can tell one request from a repeated one.
    /// </summary>
    public int nightRequests { get; private set; }

    public void Open(string scene = KingdomFixture.TutorialScene)
    {
        game.Open(scene);
        // The level is read from the fixture after its Open returns, so requests raised during
        // opening are not counted.
        game.level.OnNightRequested += () => nightRequests++;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs as the level callback. The lookups expect the light controller, canvas groups and day
    /// screen to exist already; a missing one fails here with a null reference.
    /// </summary>
    private void Build(Level level)
    {
        var root = level.transform.parent!;
        sun = new SceneObject("Sun", root.sceneObject).AddComponent<Light>();
        lights = root.Find("LightController")!.sceneObject.GetComponent<LightController>()!;
        lights.lightSource = sun;
        lights.nightColor = Engine.Mathematics.Color.FromHex("#2A3F9E");

        var screens = root.Find("Canvas/Screens")!;
        var nodes = root.Find("Canvas/Nodes")!;
        day = screens.Find("UIMainScreen")!.sceneObject.GetComponent<UIMainScreen>()!;
        var controls = new SceneObject("Controls", day.sceneObject);
        hideGroup = controls.AddComponent<Engine.UI.GroupOpacity>();
        var battle = new SceneObject("Battle", controls);
        battleButton = battle.AddComponent<UIButton>();
        // The screen takes the scene object, while the battleButton property keeps the UIButton
        // component on that same object.
        day.battleButton = battle;
        day.hideGroup = hideGroup;

        var timerObject = new SceneObject("Timer", day.sceneObject);
        // Switched off before the component is added and not switched on again here, so the
        // countdown starts hidden.
        timerObject.SetActive(false);
        timer = timerObject.AddComponent<Game.UI.Timer>();
        timer.info = new SceneObject("Caption", timerObject).transform;
        timer.timerGroup = new SceneObject("Dial", timerObject).transform;
        timer.timerImage = new SceneObject("Fill", timer.timerGroup.sceneObject).AddComponent<UIImage>();
        day.timer = timer;

        coins = Node<CoinBar>(nodes, "Coins");
        coins.coinConut = new SceneObject("Count", coins.sceneObject).AddComponent<UIText>();
        crowns = Node<CrownBar>(nodes, "Crowns");
        crowns.coinConut = new SceneObject("Count", crowns.sceneObject).AddComponent<UIText>();
        nightCounter = Node<UILevelBar>(nodes, "Night");
        nightGroup = nightCounter.sceneObject.AddComponent<Engine.UI.GroupOpacity>();
        nightCounter.group = nightGroup;
        nightLabel = new SceneObject("Label", nightCounter.sceneObject).AddComponent<UIText>();
        nightCounter.label = nightLabel;

        var stand = new SceneObject("FireStand", root.sceneObject);
        fire = stand.AddComponent<FireStand>();
        fire.effect = new SceneObject("Flames", stand).AddComponent<ParticleEffect>();

        // The pair carries opposite flags, so both settings of isShowAfterNight can be observed in
        // one night.
        tree = HideAtNight(root, "Tree", show: true);
        tent = HideAtNight(root, "Tent", show: false);
    }

    private static HideOnNight HideAtNight(Transform root, string name, bool show)
    {
        var obj = new SceneObject(name, root.sceneObject);
        // An uneven scale other than one lets a test tell a restored scale from a plain reset to
        // (1, 1, 1).
        obj.transform.localScale = new System.Numerics.Vector3(2f, 3f, 2f);
        var hide = obj.AddComponent<HideOnNight>();
        hide.target = obj.transform;
        hide.isShowAfterNight = show;
        return hide;
    }

    /// <summary>
    /// Returns the node on an inactive object, so Build can still attach its count text, label or
    /// opacity group before the node is shown.
    /// </summary>
    private static T Node<T>(Transform nodes, string name)
        where T : UINode, new()
    {
        var obj = new SceneObject(name, nodes.sceneObject);
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}

/*
 * Sets up the smallest scene in which health bars and damage numbers can be drawn and measured.
 * The constructor builds camera, canvas and both layers under an inactive root, then activates it
 * and steps once, so the scene is ready when it returns. Tests add bodies with Unit, hurt them
 * with Blow, and step the public host to advance time. The scene owns the host, and disposing it
 * ends everything built on it.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UI;

/// <summary>
/// A camera over the origin and the kingdom's canvas reduced to the health bars and damage numbers
/// layers, on the game's own bar and number templates; units are added with a health and a bar.
/// </summary>
public sealed class FeedbackScene : IDisposable
{
    public readonly GameHost host = new();
    public readonly Camera camera;
    public readonly UIController ui;
    public readonly UIHealthBarsNode bars;
    public readonly UIDamageInfoNode numbers;

    public FeedbackScene()
    {
        host.NewScene();
        var root = new SceneObject("Root");
        // Kept inactive while it is put together, so that components wake only after their groups,
        // prefabs and settings are assigned.
        root.SetActive(false);
        var eye = new SceneObject("Camera", root) { tag = "MainCamera" };
        // Ten up and ten back with a pitch of 45 degrees puts the origin in the middle of the
        // view.
        eye.transform.position = new Vector3(0f, 10f, -10f);
        eye.transform.rotation = Rotations.Euler(45f, 0f, 0f);
        camera = eye.AddComponent<Camera>();

        var canvasObject = new SceneObject("Canvas", root);
        canvasObject.AddComponent<UIRect>();
        canvasObject.AddComponent<Canvas>();
        var screens = new SceneObject("Screens", canvasObject);
        var nodes = new SceneObject("Nodes", canvasObject);
        nodes.AddComponent<UIRect>().Stretch();
        ui = canvasObject.AddComponent<UIController>();
        ui.screensGroup = screens.transform;
        ui.nodesGroup = nodes.transform;
        bars = Layer<UIHealthBarsNode>(nodes, "HealthBars");
        bars.barPrefab = KingdomScenario.Content.Get<Template>("templates/ui/health-bar");
        numbers = Layer<UIDamageInfoNode>(nodes, "DamageNumbers");
        numbers.infoPrefab = KingdomScenario.Content.Get<Template>("templates/ui/damage-number");
        // Expected positions in the number tests come from these values: the anchor is lifted by
        // 1.5 in the world, the arc rises 70, and the side speed stays within 90 either way.
        numbers.worldOffset = new Vector3(0f, 1.5f, 0f);
        numbers.tweenHeight = 70f;
        numbers.tweenXSpeed = 90f;
        root.SetActive(true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A unit standing at the point, with a health of 100 and a red bar above it.</summary>
    public UnitHealth Unit(string name, Vector3 at)
    {
        // The bar component is only attached here; tests that need the bar itself call Setup on it
        // first.
        var obj = new SceneObject(name);
        obj.transform.position = at;
        var health = obj.AddComponent<UnitHealth>();
        var bar = obj.AddComponent<HealthBar>();
        bar.color = Color.FromHex("#D8362F");
        bar.offset = new Vector2(0f, 100f);
        return health;
    }

    public static DamageInfo Blow(float damage) => new() { damage = damage };

    /// <summary>
    /// Works only while the unit's bar is in the layer's map, so after Setup and before death; a
    /// test that watches a dying bar has to fetch it beforehand.
    /// </summary>
    public UIHealthBar BarOf(UnitHealth unit) => bars.Bars[unit.GetComponent<HealthBar>()!];

    /// <summary>
    /// The rect is added and stretched before the layer component, so the layer finds it in place.
    /// </summary>
    private static T Layer<T>(SceneObject nodes, string name)
        where T : UINode, new()
    {
        var obj = new SceneObject(name, nodes);
        obj.AddComponent<UIRect>().Stretch();
        return obj.AddComponent<T>();
    }
}

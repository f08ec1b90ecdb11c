/*
 * Builds the small kingdom that the barracks and flag tests share and offers the moves they
 * repeat: spawning an enemy, picking the flag up, carrying it to a point. The constructor prepares
 * the soldier templates and hands Build to a BuildingKit, and opening the kit creates the scene
 * and fills the public fields. Barracks and flag refer to each other, and the flag's markers serve
 * as the barracks' spawn points. Time, the king and the game events all go through the inner kit,
 * which is disposed with this object.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.UnitTests;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

/// <summary>
/// A code-built kingdom with one barracks (three soldier kinds, a label, a respawn point) and its army
/// flag with eight markers and a pick-up bar, on walkable ground.
/// </summary>
public sealed class ArmyKit : IDisposable
{
    public static readonly Vector3 BarracksAt = new(-10, 0, 10);
    public static readonly Vector3 FlagAt = new(0, 0, -10);

    public readonly BuildingKit kit;
    public readonly Template[] soldiers;
    /// <summary>
    /// These fields are filled by Build while the constructor opens the kit, so a test can use them
    /// as soon as it has the object.
    /// </summary>
    public Building site = null!;
    public Barracks barracks = null!;
    public UnitFlagPoint flag = null!;
    public BarracksLable lable = null!;

    public ArmyKit(int level = 0)
    {
        // The templates must exist before the kit opens, because Build copies them into the
        // barracks. Kind 1 sits at index 0.
        soldiers = [Soldier(1), Soldier(2), Soldier(3)];
        // Level 0 passes no saved levels, which leaves the barracks unbuilt; a higher number
        // starts from a save with that level.
        kit = new BuildingKit(seed: level > 0 ? BuildingKit.Levels(("Barracks", level)) : null) { build = (_, root) => Build(root) };
        kit.Open();
    }

    /// <summary>
    /// Read from the barracks on each call; a test that needs the old squad after an upgrade has to
    /// copy the list first.
    /// </summary>
    public IReadOnlyList<UnitPlayer> units => barracks.Units;

    public UIText current => lable.currentUnitCount!;

    public UIText extra => lable.extraUnitCount!;

    /// <summary>
    /// World position at the time of the call, so it changes when the flag is moved.
    /// </summary>
    public Vector3 Marker(int i) => barracks.spawnPoints!.SpawnPoints[i].position;

    /// <summary>An enemy unit on the enemies' layer that fights soldiers.</summary>
    public Enemy SpawnEnemy(Vector3 at, float health = 50f)
    {
        var template = new Template("Grunt", o => UnitFixture.BuildUnit<Enemy>(o, null, health, BuildingKit.EnemiesLayer));
        var enemy = World.Spawn(template, at, Quaternion.Identity).GetComponent<Enemy>()!;
        // A mask holds one bit per layer, so the layer number is shifted into place. This enemy
        // looks for targets on the soldiers' layer only.
        enemy.GetComponent<UnitTargetDetection>()!.mask = new LayerMask(1 << BuildingKit.UnitsLayer);
        return enemy;
    }

    /// <summary>The king stands in the flag's circle until the pick-up bar is full.</summary>
    public void PickUp()
    {
        kit.Place(flag.transform.position);
        // The pick-up takes three seconds; the extra 0.2 leaves room for whole frames.
        kit.Seconds(3.2f);
        Assert.True(flag.IsPicked);
    }

    /// <summary>The king walks a few steps with the flag and stops at the point.</summary>
    public void CarryTo(Vector3 point)
    {
        // The flag is planted at the first stop after walking, so the king is first shown moving
        // halfway, then moving at the point, and only then standing. Without the moving steps the
        // flag would stay with him.
        kit.Place(Vector3.Lerp(kit.king.transform.position, point, 0.5f), moving: true);
        kit.Step(2);
        kit.Place(point, moving: true);
        kit.Step();
        kit.Place(point);
        kit.Step();
    }

    public void Dispose() => kit.Dispose();

    private static Template Soldier(int kind) => new("Soldier" + kind, o =>
    {
        UnitFixture.BuildUnit<UnitPlayer>(o, null, 60f, BuildingKit.UnitsLayer);
        var unit = o.GetComponent<UnitPlayer>()!;
        unit.unitMovement = o.GetComponent<UnitMovement>();
        unit.alertRadius = 6f;
        unit.alertMask = new LayerMask(1 << BuildingKit.UnitsLayer);
        unit.battleStanceRadius = 4f;
        var detection = o.GetComponent<UnitTargetDetection>()!;
        detection.mask = new LayerMask(1 << BuildingKit.EnemiesLayer);
        detection.unitPlayer = unit;
        var effect = new SceneObject("UpgradeEffect", o).AddComponent<ParticleEffect>();
        // The effect must not start by itself, so isPlaying tells a test whether the barracks
        // started it.
        effect.playOnAwake = false;
        unit.upgradeEffect = effect;
    });

    private static UIText Text(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UIRect>();
        return obj.AddComponent<UIText>();
    }

    private void Build(SceneObject root)
    {
        var ground = new SceneObject("Ground", root);
        ground.AddComponent<NavArea>().size = new Vector2(80, 80);

        // Four models make three levels: the first is the unbuilt site. That matches the three
        // soldier kinds.
        site = BuildingKit.Site(root, "Barracks", BarracksAt, models: 4);
        var cut = new SceneObject("NavCut", site.sceneObject).AddComponent<NavCut>();
        cut.size = new Vector3(5, 1, 3.5f);
        var respawn = new SceneObject("RespawnPoint", site.sceneObject);
        // Three units from the centre is beyond the cut's half depth of 1.75, so replacements
        // appear on walkable ground.
        respawn.transform.localPosition = new Vector3(0, 0, -3);
        var squad = new SceneObject("Squad", site.lable!.sceneObject);
        lable = squad.AddComponent<BarracksLable>();
        lable.currentUnitCount = Text(squad, "Current");
        lable.extraUnitCount = Text(squad, "Extra");

        var flagObject = new SceneObject("ArmyFlag", root);
        flagObject.transform.position = FlagAt;
        new SceneObject("Model", flagObject);
        var markers = new SceneObject("Markers", flagObject);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            // Eight markers on a circle of radius 2.8, 45 degrees apart, starting at +Z and
            // turning towards +X. Marker 2, for example, is at (2.8, 0, 0). Eight is also the size
            // of the squad at level 3.
            new SceneObject("Marker" + i, markers).transform.localPosition = new Vector3(2.8f * MathF.Sin(angle), 0, 2.8f * MathF.Cos(angle));
        }

        var bar = new SceneObject("Bar", flagObject);
        var fill = new SceneObject("Fill", bar);
        fill.AddComponent<UIRect>();
        flag = flagObject.AddComponent<UnitFlagPoint>();
        flag.mask = new LayerMask(1 << BuildingKit.EnemiesLayer);
        flag.playerMask = new LayerMask(1 << BuildingKit.KingLayer);
        flag.barGroup = bar;
        flag.bar = fill.AddComponent<UIImage>();
        flag.building = site;

        barracks = site.sceneObject.AddComponent<Barracks>();
        barracks.building = site;
        barracks.unitTypes = [.. soldiers];
        barracks.flagPoint = flag;
        barracks.spawnPoints = markers.AddComponent<UnitSpawnPoint>();
        barracks.respawnPoint = respawn.transform;
        barracks.barracksLable = lable;
        barracks.buildingHealth = site.buildingHealth;
        // Closes the loop between the two: the barracks was given its flag above, and the flag now
        // gets its barracks.
        flag.barracks = barracks;
    }
}

/*
 * Tests how EnemyController runs its lanes: announcing enemies, spawning them, adding up their
 * health and reporting the win. The constructor builds the player info, the controller, two
 * opposite lanes and the level under one inactive root, then activates them together. A test
 * announces a number with SetupLane, spawns one enemy per AddEnemy call and kills them, while wins
 * counts the level's win event. Clear resets the counts and comes first where a test depends on
 * totals or on winning.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Curves;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitTests;

public sealed class EnemyControllerTests : IDisposable
{
    private readonly UnitFixture f = new();
    /// <summary>
    /// A tag takes its name from the last part of its asset path, here "north", and that name
    /// appears in the error for a missing lane.
    /// </summary>
    private readonly SpawnPointTag north = new() { assetPath = "data/lanes/north" };
    private readonly SpawnPointTag south = new() { assetPath = "data/lanes/south" };
    /// <summary>
    /// Every enemy has 40 health, which is the unit behind the totals checked below.
    /// </summary>
    private readonly Template grunt = new("Grunt", o => UnitFixture.BuildUnit<Enemy>(o, health: 40f));
    private readonly EnemyController controller;
    private readonly Level level;
    /// <summary>
    /// A counter and not a flag, so that a win raised twice would be noticed.
    /// </summary>
    private int wins;

    /// <summary>
    /// Everything hangs under an inactive root, so no component wakes before the lanes are in the
    /// controller's list and the level exists.
    /// </summary>
    public EnemyControllerTests()
    {
        var root = new SceneObject("Kingdom");
        root.SetActive(false);
        new SceneObject("PlayerInfo", root).AddComponent<PlayerInfo>();
        controller = new SceneObject("EnemyController", root).AddComponent<EnemyController>();
        controller.lanes.Add(Lane(root, north, new Vector3(0, 0, 15)));
        controller.lanes.Add(Lane(root, south, new Vector3(0, 0, -15)));
        level = new SceneObject("Level", root).AddComponent<Level>();
        root.SetActive(true);
        level.OnPlayerWin += () => wins++;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a lane that runs from the given end to the origin. The curve, line, zone and tag are
    /// assigned by hand, but the pointer target is not, so the lane has to find that child itself.
    /// </summary>
    private static EnemyWaveLane Lane(SceneObject root, SpawnPointTag tag, Vector3 end)
    {
        var obj = new SceneObject(tag.name, root);
        var curve = obj.AddComponent<BezierCurve>();
        // The middle point lies on the straight line between the others, so the curve is straight
        // and 15 units long for both lanes.
        curve.points.AddRange([end, end * 0.5f, Vector3.Zero]);
        var line = obj.AddComponent<LineRenderer>();
        var zone = new SceneObject("Spawn", obj);
        zone.transform.position = end;
        var z = zone.AddComponent<Zone>();
        z.rect = new Vector2(2, 1);
        new SceneObject("PointerTarget 1", obj).transform.position = end * 0.8f;
        var lane = obj.AddComponent<EnemyWaveLane>();
        lane.curve = curve;
        lane.lineRenderer = line;
        lane.spawnZone = z;
        lane.laneTag = tag;
        return lane;
    }

    /// <summary>
    /// The count describes the whole group; an AddEnemy call with this entry still spawns a single
    /// enemy.
    /// </summary>
    private PointSpawnInfo Entry(SpawnPointTag tag, int count) => new() { count = count, enemyPrefab = grunt, pointTag = tag };

    private EnemyWaveLane LaneOf(SpawnPointTag tag) => controller.GetLane(tag)!;

    [Fact]
    public void A_lane_draws_its_curve_and_spawns_in_its_zone_turned_round()
    {
        var lane = LaneOf(north);
        Assert.Equal((int)MathF.Floor(lane.curve!.Length), lane.lineRenderer!.positionCount);
        // The measured length may fall just short of 15, and rounding down then gives 14, so both
        // are accepted.
        Assert.InRange(lane.lineRenderer.positionCount, 14, 15);
        // The marker was placed at 0.8 of 15 = 12. Index 0 finds it although its name ends in 1.
        Assert.Equal(new Vector3(0, 0, 12), lane.GetPointerTarget(0));

        controller.SetupLane(north, 1);
        var enemy = controller.AddEnemy(Entry(north, 1), null)!;

        var p = enemy.transform.position;
        // The zone is centred on z = 15, and its rect of (2, 1) allows up to 2 units to either
        // side and 1 forward or back.
        Assert.InRange(p.X, -2f, 2f);
        Assert.InRange(p.Z, 14f, 16f);
        // The zone itself is not rotated, so facing negative Z means the spawn turned the enemy
        // round, towards the origin.
        Assert.True(Vector3.Dot(enemy.transform.forward, -Vector3.UnitZ) > 0.999f);
        Assert.True(lane.HasEnemies);
        Assert.Equal(1f, lane.lineRenderer.colorGradient.Evaluate(0.5f).a);
        Assert.Equal(0f, lane.lineRenderer.colorGradient.Evaluate(0.5f).g);
    }

    /// <summary>
    /// North is promised two enemies and south one. After both first deaths nobody is alive, but
    /// one northern enemy is still due, so there is no win and only the southern line is hidden.
    /// The win comes inside the last kill itself, and the extra step shows that no later update
    /// repeats it.
    /// </summary>
    [Fact]
    public void Killing_a_lane_while_more_are_due_does_not_win_and_the_last_death_wins_once()
    {
        controller.Clear();
        controller.SetupLane(north, 2);
        controller.SetupLane(south, 1);
        var first = controller.AddEnemy(Entry(north, 2), null)!;
        var southern = controller.AddEnemy(Entry(south, 1), null)!;

        UnitFixture.Kill(first.Health!);
        Assert.Equal(0, wins);
        Assert.True(LaneOf(north).HasEnemies);
        UnitFixture.Kill(southern.Health!);
        Assert.Equal(0, wins);
        Assert.False(LaneOf(south).HasEnemies);
        Assert.Equal(0f, LaneOf(south).lineRenderer!.colorGradient.Evaluate(0.5f).a);

        var second = controller.AddEnemy(Entry(north, 2), null)!;
        UnitFixture.Kill(second.Health!);
        Assert.Equal(1, wins);
        f.host.Step();
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// South is announced but has spawned nobody when the only living enemy dies. The win therefore
    /// has to depend on the enemies still due in all lanes and not on who is alive.
    /// </summary>
    [Fact]
    public void A_lane_whose_enemies_have_not_started_to_appear_holds_the_night_open()
    {
        controller.Clear();
        controller.SetupLane(north, 1);
        controller.SetupLane(south, 2);
        UnitFixture.Kill(controller.AddEnemy(Entry(north, 1), null)!.Health!);
        Assert.Equal(0, wins);

        UnitFixture.Kill(controller.AddEnemy(Entry(south, 2), null)!.Health!);
        UnitFixture.Kill(controller.AddEnemy(Entry(south, 2), null)!.Health!);
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// Total health grows with each spawn and not with SetupLane: 40 after the first enemy,
    /// although three are due. With 30 damage dealt the fraction is 10 / 40 = 0.25, and a second
    /// fresh enemy lifts it to 50 / 80 = 0.625 without any healing, so a health bar built on it can
    /// move up.
    /// </summary>
    [Fact]
    public void Total_health_counts_spawned_enemies_and_the_alive_fraction_can_rise()
    {
        controller.Clear();
        controller.SetupLane(north, 3);
        var a = controller.AddEnemy(Entry(north, 3), null)!;
        a.Health!.TakeDamage(new DamageInfo { damage = 30f }, Vector3.UnitZ, false);
        Assert.Equal(40f, controller.TotalHealth);
        Assert.Equal(0.25f, controller.GetHealthOfAliveEnemies() / controller.TotalHealth);

        controller.AddEnemy(Entry(north, 3), null);
        Assert.Equal(80f, controller.TotalHealth);
        Assert.Equal(50f / 80f, controller.GetHealthOfAliveEnemies() / controller.TotalHealth);
        Assert.Equal(2, controller.GetAliveEnemies().Count);

        controller.Clear();
        Assert.Equal(0f, controller.TotalHealth);
        Assert.Empty(controller.GetAliveEnemies());
    }

    /// <summary>
    /// An unknown tag must not throw: the error is logged and AddEnemy returns null, so callers
    /// have to check its result.
    /// </summary>
    [Fact]
    public void A_missing_lane_is_reported_and_spawns_nothing()
    {
        var nowhere = new SpawnPointTag { assetPath = "data/lanes/east" };
        controller.SetupLane(nowhere, 3);
        Assert.Null(controller.AddEnemy(Entry(nowhere, 3), null));
        Assert.Contains("Cannot find lane with tag east, line with tag was either not added, or does not exist on map", f.host.log.Errors);
    }

    /// <summary>
    /// A preview needs no SetupLane call; the lanes to show come from the tags in the wave's spawn
    /// entries.
    /// </summary>
    [Fact]
    public void Next_lanes_show_only_the_lanes_of_the_wave()
    {
        var wave = new EnemyWave();
        wave.spawnInfos.Add(Entry(south, 2));
        controller.ShowNextLanes(wave);
        Assert.Equal(0f, LaneOf(north).lineRenderer!.colorGradient.Evaluate(0f).a);
        Assert.Equal(1f, LaneOf(south).lineRenderer!.colorGradient.Evaluate(0f).a);
    }

    /// <summary>
    /// With no other target around, the enemy takes the castle handed to AddEnemy. The castle has a
    /// radius of 2, so ending within 3.3 of its centre means stopping at its edge, and there the
    /// enemy must already be attacking.
    /// </summary>
    [Fact]
    public void A_spawned_enemy_falls_back_on_the_castle_and_walks_to_it()
    {
        var castle = f.Target(Vector3.Zero, radius: 2f, layer: 9);
        controller.SetupLane(north, 1);
        var enemy = controller.AddEnemy(Entry(north, 1), castle)!;
        f.host.StepSeconds(8f);
        Assert.Same(castle, enemy.TargetDetection!.Target);
        Assert.True(enemy.transform.position.Length() < 3.3f, $"at {enemy.transform.position}");
        Assert.True(enemy.UnitAttackComponent!.IsAttacking);
    }
}

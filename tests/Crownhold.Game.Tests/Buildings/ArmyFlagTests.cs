/*
 * Follows the army flag through its cycle: the king picks it up by waiting in its circle, carries
 * it, and plants it by stopping or when night falls, and the squad goes to the new place. Each
 * test builds its own ArmyKit at level 1, which gives a shown flag and four soldiers, then moves
 * the king and lets time run. Results are read from the flag's state, the soldiers' rest points
 * and targets, the log lines and the recorded game events.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

public sealed class ArmyFlagTests
{
    /// <summary>
    /// Distance over the ground only; height is left out, so a difference in Y between a marker and
    /// a soldier does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static int Count(ArmyKit army, string eventName) => army.kit.game.eventNames.Count(n => n == eventName);

    private static bool Logged(ArmyKit army, string line) => army.kit.game.host.log.Lines.Any(l => l.text == line);

    [Fact]
    public void Three_seconds_in_the_circle_pick_the_flag_up_and_stepping_out_at_two_point_nine_does_not()
    {
        using var army = new ArmyKit(1);
        int picks = 0;
        army.flag.OnPickUp += () => picks++;
        var inside = ArmyKit.FlagAt + new Vector3(1.5f, 0, 0);

        army.kit.Place(inside);
        army.kit.Seconds(2.9f);
        Assert.True(army.flag.IsPicking);
        // After 2.9 of 3 seconds the bar should stand near 0.97. The upper bound shows that it has
        // not filled early.
        Assert.InRange(army.flag.bar!.fillAmount, 0.9f, 0.99f);
        Assert.True(Logged(army, "Player entered pick zone"));
        army.kit.Away();
        army.kit.Seconds(0.5f);
        Assert.False(army.flag.IsPicking);
        Assert.False(army.flag.IsPicked);
        Assert.True(Logged(army, "Player leave pick zone"));
        // The bar is hidden by scaling its group to zero, and half a second is enough for that to
        // finish.
        Assert.Equal(Vector3.Zero, army.flag.barGroup!.transform.localScale);
        Assert.Equal(0, picks);

        army.kit.Place(inside);
        army.kit.Seconds(3.1f);
        Assert.True(army.flag.IsPicked);
        Assert.Equal(1, picks);
        Assert.True(Logged(army, "Player take flag"));
        // A carried flag becomes a child of the king and so moves with him.
        Assert.Same(army.kit.king.transform, army.flag.transform.parent);
        var raised = Assert.Single(army.kit.game.analytics.events, e => e.name == "PlayerRaisedFlag");
        Assert.Equal(("location", (object)1), (raised.parameters.Single().Key, raised.parameters.Single().Value));
    }

    [Fact]
    public void The_flag_is_planted_at_the_first_stop_after_walking_and_the_squad_moves_there_at_once()
    {
        using var army = new ArmyKit(1);
        int placed = 0;
        army.flag.OnPlaced += () => placed++;
        army.PickUp();
        // The king has not walked since the pick-up, so standing still must not count as a stop.
        // Planting needs movement first and then a halt.
        army.kit.Seconds(1f);
        Assert.True(army.flag.IsPicked, "standing still after the pick-up does not plant the flag");

        var spot = new Vector3(12, 0, -4);
        army.CarryTo(spot);
        Assert.False(army.flag.IsPicked);
        Assert.Equal(1, placed);
        Assert.Equal((1, 1), (Count(army, "PlayerRaisedFlag"), Count(army, "PlayerDropFlag")));
        // Planting takes the flag off the king and puts it back beside the level object.
        Assert.Same(army.kit.game.level.transform.parent, army.flag.transform.parent);
        Assert.True(Flat(spot, army.flag.transform.position) < 0.01f, $"the flag stands at {army.flag.transform.position}");
        for (int i = 0; i < 4; i++)
        {
            // The markers are children of the flag, so Marker(i) already gives the new place. The
            // soldiers must be standing there after the single step in which the king stopped,
            // with no time to walk.
            Assert.Equal(army.Marker(i), army.units[i].RestPoint);
            Assert.True(Flat(army.Marker(i), army.units[i].transform.position) < 0.01f, $"soldier {i} at {army.units[i].transform.position}");
        }

        // Still in the circle: no new pick-up until the king has left it once.
        army.kit.Seconds(4f);
        Assert.False(army.flag.IsPicking);
        army.kit.Away();
        army.kit.Step();
        army.kit.Place(spot);
        army.kit.Step();
        Assert.True(army.flag.IsPicking);
    }

    [Fact]
    public void A_night_plants_the_carried_flag_where_the_king_stands()
    {
        using var army = new ArmyKit(1);
        army.PickUp();
        var spot = new Vector3(8, 0, 0);
        // The king is still marked as moving, so the planting can only come from nightfall and not
        // from a stop.
        army.kit.Place(spot, moving: true);
        army.kit.game.StartNight();
        army.kit.Step();
        Assert.False(army.flag.IsPicked);
        Assert.True(Flat(spot, army.flag.transform.position) < 0.01f);
        Assert.Equal(1, Count(army, "PlayerDropFlag"));
    }

    [Fact]
    public void The_flag_cannot_be_picked_up_at_night_and_a_pick_up_under_way_is_called_off()
    {
        using var army = new ArmyKit(1);
        army.kit.Place(ArmyKit.FlagAt);
        army.kit.Seconds(1f);
        Assert.True(army.flag.IsPicking);
        army.kit.game.StartNight();
        // Checked before another step runs: the start of the night itself calls the pick-up off.
        Assert.False(army.flag.IsPicking);
        army.kit.Seconds(4f);
        Assert.False(army.flag.IsPicked);
        Assert.Equal(0, Count(army, "PlayerRaisedFlag"));

        // The next morning, standing there picks it up again.
        army.kit.game.Press('Y');
        army.kit.Seconds(3.2f);
        Assert.True(army.flag.IsPicked);
    }

    [Theory]
    [InlineData(-10f, 10f)] // the barracks' own footprint
    [InlineData(60f, -10f)] // beyond the walkable ground
    public void A_flag_planted_where_soldiers_cannot_stand_is_set_on_the_nearest_walkable_ground(float x, float z)
    {
        using var army = new ArmyKit(1);
        army.PickUp();
        army.CarryTo(new Vector3(x, 0, z));
        var at = army.flag.transform.position;
        // The nearest mesh point to the flag must be the flag's own position, within a centimetre,
        // which means it stands on walkable ground.
        var nearest = EngineRuntime.Current!.GetSystem<Engine.Navigation.PathService>().GetNearest(at);
        Assert.True(nearest.found && nearest.isMeshTriangle);
        Assert.True(Vector3.Distance(nearest.closestPoint, at) < 0.01f, $"the flag stands off the mesh at {at}");
        // The barracks cuts a 5 by 3.5 hole in the mesh, so half sizes are 2.5 and 1.75. Being
        // outside on one axis is enough.
        Assert.True(MathF.Abs(at.X - ArmyKit.BarracksAt.X) > 2.5f || MathF.Abs(at.Z - ArmyKit.BarracksAt.Z) > 1.75f, $"the flag stands inside the barracks at {at}");
        // The ground is 80 wide and centred on zero; a flag dropped at x = 60 has to be brought
        // back to 40 or less.
        Assert.InRange(at.X, -40f, 40f);
    }

    [Fact]
    public void At_night_the_flag_hands_the_enemies_in_its_circle_to_the_squad_and_each_soldier_takes_its_nearest()
    {
        using var army = new ArmyKit(1);
        // With the king out of the circle no pick-up can begin and move the flag.
        army.kit.Away();
        var north = army.SpawnEnemy(ArmyKit.FlagAt + new Vector3(0, 0, 10));
        var south = army.SpawnEnemy(ArmyKit.FlagAt + new Vector3(0, 0, -10));
        var far = army.SpawnEnemy(ArmyKit.FlagAt + new Vector3(0, 0, 20));
        foreach (var enemy in new[] { north, south, far })
        {
            // The enemies are switched off so that they keep their places and the distances below
            // hold.
            enemy.enabled = false;
            enemy.GetComponent<UnitMovement>()!.enabled = false;
        }

        army.kit.Step(3);
        // By day the flag gathers no enemies, even with two of them within its reach.
        Assert.Empty(army.flag.EnemyUnitsInZone);
        Assert.All(army.units, u => Assert.Null(u.TargetDetection!.Target));

        army.kit.game.StartNight();
        army.kit.Step(3);
        // Sorting by falling Z puts north first, so the order in which the flag found them does
        // not matter. The enemy 20 away must be missing.
        Assert.Equal([north, south], army.flag.EnemyUnitsInZone.OrderBy(e => -e.transform.position.Z));

        // Soldier 0 stands on the north marker, soldier 3 on the south-east one; neither sees them itself.
        Assert.Same(north.Health, army.units[0].TargetDetection!.Target);
        // Marker 3 lies at about (2, -2) from the flag, so the south enemy is some 8.3 away and
        // the north one 12.1. For soldier 0 the distances are 7.2 to the north and 12.8 to the
        // south.
        Assert.Same(south.Health, army.units[3].TargetDetection!.Target);
    }
}

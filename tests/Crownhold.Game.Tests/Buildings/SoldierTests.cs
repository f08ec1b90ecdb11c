/*
 * These tests cover a soldier's day and night movement, its battle stance, and how it picks up
 * targets from alerts. Each builds an ArmyKit and moves the king away first. Most then work on the
 * first unit, with enemies whose components are switched off so that they cannot act on their own.
 * Time advances only through kit.Step and kit.Seconds, which makes frame counts exact.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Buildings;

/// <summary>What a barracks soldier does beyond the common unit: rest point, flag targets, stance and alerts.</summary>
public sealed class SoldierTests
{
    /// <summary>
    /// Distance on the ground plane: Y is dropped, so height differences cannot fail a position
    /// check.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void By_day_a_soldier_keeps_its_place_and_at_night_without_enemies_it_walks_to_its_rest_point()
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        var soldier = army.units[0];
        var start = soldier.transform.position;
        var rest = start + new Vector3(6, 0, 0);
        // The rest point is set while it is still day, so the first two seconds show that it is
        // ignored until night.
        soldier.RestPoint = rest;

        army.kit.Seconds(2f);
        Assert.True(Flat(start, soldier.transform.position) < 0.05f, $"by day the soldier moved to {soldier.transform.position}");

        army.kit.game.StartNight();
        army.kit.Seconds(4f);
        Assert.True(Flat(rest, soldier.transform.position) < 0.6f, $"at night the soldier stands at {soldier.transform.position}, not at {rest}");
    }

    [Fact]
    public void The_battle_stance_is_checked_every_fifteenth_frame_at_night_only()
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        var soldier = army.units[0];
        var stance = soldier.GetComponentInChildren<UnitAnimatorPlayer>()!;
        var enemy = army.SpawnEnemy(soldier.transform.position + new Vector3(0, 0, 3));
        enemy.enabled = false;
        // Movement is a separate component, so disabling the unit alone would not pin the enemy 3
        // units from the soldier.
        enemy.GetComponent<UnitMovement>()!.enabled = false;
        // Twenty frames exceed the fifteen-frame interval, so a check that also ran by day would
        // have shown up here.
        army.kit.Step(20);
        Assert.False(stance.BattleState, "no stance by day");

        army.kit.game.StartNight();
        // Steps until the stance matches and returns the 1-based frame count. After 40 frames it
        // gives up with -1, which fails the range and equality checks below.
        int Frames(bool state)
        {
            for (int frames = 1; frames <= 40; frames++)
            {
                army.kit.Step();
                if (stance.BattleState == state)
                {
                    return frames;
                }
            }

            return -1;
        }

        Assert.InRange(Frames(true), 1, 15);
        enemy.Teleport(new Vector3(300, 0, 300));
        Assert.InRange(Frames(false), 1, 15);
        enemy.Teleport(soldier.transform.position + new Vector3(0, 0, 3));
        // The previous call stopped on the very frame of a check, so the next check is exactly 15
        // frames away. The earlier calls began at an unknown point in the interval and can only be
        // given a range.
        Assert.Equal(15, Frames(true));
    }

    [Fact]
    public void A_hit_soldier_alerts_its_squad_to_the_attacker_and_a_hit_without_an_attacker_alerts_nobody()
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        var enemy = army.SpawnEnemy(new Vector3(30, 0, 30));
        enemy.enabled = false;
        army.kit.Step();
        var hit = army.units[0];

        // Without an owner in the DamageInfo there is nobody to target, so the whole squad keeps a
        // null ForcedTarget.
        hit.Health!.TakeDamage(new DamageInfo { damage = 1f }, Vector3.UnitZ, false);
        Assert.All(army.units, u => Assert.Null(u.TargetDetection!.ForcedTarget));

        hit.Health.TakeDamage(new DamageInfo { damage = 1f, owner = enemy.sceneObject }, Vector3.UnitZ, false);
        Assert.All(army.units, u => Assert.Same(enemy.Health, u.TargetDetection!.ForcedTarget));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_soldiers_who_may_fight_flying_units_take_a_flying_enemy(bool canAttackFlyingUnits, bool taken)
    {
        using var army = new ArmyKit(1);
        army.kit.Away();
        var soldier = army.units[0];
        soldier.canAttackFlyingUnits = canAttackFlyingUnits;
        var flyer = army.SpawnEnemy(new Vector3(30, 0, 30));
        // The layer marks the enemy as flying and must be set before Alert, which decides whether
        // to take the target.
        flyer.sceneObject.layer = UnitPlayer.FlyingLayer;
        flyer.enabled = false;

        soldier.Alert(flyer.GetComponent<ITargetable>()!);
        Assert.Equal(taken, soldier.TargetDetection!.ForcedTarget is not null);
    }
}

internal static class SoldierTestMoves
{
    /// <summary>Moves a unit at once, body and physics.</summary>
    public static void Teleport(this Unit unit, Vector3 to)
    {
        unit.transform.position = to;
        // Pushes the new transform into the physics world at once, so that queries do not still
        // find the body at its old place.
        Engine.Physics.Physics.SyncTransforms();
    }
}

/*
 * Covers how a unit's health takes damage, dies, regenerates and offers an aim point, and how
 * targets are searched for, kept and dropped. Damage tests call TakeDamage directly, let frames
 * pass and compare the events and the final state. Search tests call Queries with their own
 * collider buffer after a step that follows the placing of targets. Detection tests go through a
 * spawned enemy, whose TargetDetection repeats its search on a timer and holds the result in
 * between, so there the number of steps before each check matters.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Player;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitTests;

public sealed class HealthAndTargetingTests : IDisposable
{
    private readonly UnitFixture f = new(groundSize: 0f);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// From 30 health the blows leave 10 and then -10; the value is not clamped at zero. The third
    /// blow raises no event, because health is already used up.
    /// </summary>
    [Fact]
    public void Two_blows_in_one_frame_kill_once_and_the_second_is_ignored()
    {
        var health = f.Target(Vector3.Zero, health: 30f);
        var events = new List<string>();
        health.OnDamage += d => events.Add($"damage {d.damage}");
        health.OnHealthUpdated += h => events.Add($"health {h.currentHealth}");
        // IsAlive is read inside the handler on purpose: it is still true while OnDeath runs and
        // false only afterwards, so handlers cannot use it to detect the death.
        health.OnDeath += _ => events.Add($"death alive={health.IsAlive}");

        health.TakeDamage(new DamageInfo { damage = 20f }, Vector3.UnitZ, false);
        // The killing blow carries an impact, but the final position is still zero: a shove is
        // given only to a unit that survives the hit.
        health.TakeDamage(new DamageInfo { damage = 20f, impact = true, force = new Vector3(3, 0, 0) }, Vector3.UnitZ, false);
        health.TakeDamage(new DamageInfo { damage = 20f }, Vector3.UnitZ, false);
        f.host.StepSeconds(0.3f);

        Assert.Equal(["damage 20", "health 10", "damage 20", "health -10", "death alive=True"], events);
        Assert.False(health.IsAlive);
        Assert.Equal(Vector3.Zero, health.WorldPivot);
        Assert.Equal(Vector3.Zero, health.transform.position);
    }

    /// <summary>
    /// 10 - 25 = -15 is reported as it is, and the unit counts as alive all the same. The impact
    /// force of 2 moves it 2 units along X, and the 0.2 s give the shove time to finish.
    /// </summary>
    [Fact]
    public void God_mode_goes_below_zero_without_dying_and_a_surviving_impact_shoves()
    {
        var health = f.Target(Vector3.Zero, health: 10f);
        health.godMode = true;
        var reported = new List<float>();
        health.OnHealthUpdated += h => reported.Add(h.currentHealth);
        int deaths = 0;
        health.OnDeath += _ => deaths++;

        health.TakeDamage(new DamageInfo { damage = 25f, impact = true, force = new Vector3(2, 0, 0) }, Vector3.UnitX, false);
        f.host.StepSeconds(0.2f);

        Assert.Equal([-15f], reported);
        Assert.Equal(0, deaths);
        Assert.True(health.IsAlive);
        Assert.Equal(2f, health.transform.position.X, 3);
    }

    /// <summary>
    /// One damage out of 100 is enough to shake, so the strength of the hit is no condition. The
    /// shake is read from the camera's offset within its rig.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_health_that_shakes_the_camera_shakes_it_on_every_hit(bool shakes)
    {
        var rigObject = new SceneObject("CameraRig");
        var rig = rigObject.AddComponent<CameraController>();
        var cameraObject = new SceneObject("MainCamera", rigObject);
        rig.mainCamera = cameraObject.AddComponent<Camera>();
        var health = f.Target(Vector3.Zero, health: 100f);
        health.shakeCameraOnDamage = shakes;
        f.host.Step();

        health.TakeDamage(new DamageInfo { damage = 1f }, Vector3.UnitZ, false);
        var moved = new List<float>();
        // Takes the largest offset of four frames, since a single frame may happen to sit close to
        // zero.
        for (int i = 0; i < 4; i++)
        {
            f.host.Step();
            moved.Add(cameraObject.transform.localPosition.Length());
        }

        Assert.Equal(shakes, moved.Max() > 1e-4f);
        f.host.StepSeconds(0.3f);
        // Exact equality is meant: the camera must be put back on its rest position, or small
        // offsets would add up over many hits.
        Assert.Equal(Vector3.Zero, cameraObject.transform.localPosition);
    }

    /// <summary>
    /// The hit leaves 70. Nothing is regained at 0.9 s; at 1.5 s, half a second of healing at 10
    /// per second gives about 75; by 5.5 s it would be 115 without the cap at 100.
    /// </summary>
    [Fact]
    public void Regeneration_waits_its_delay_after_the_last_hit_and_is_capped()
    {
        var health = f.Target(Vector3.Zero, health: 100f);
        health.regeneration = true;
        health.regenerationStartDelay = 1f;
        health.regenerationSpeed = 10f;
        health.TakeDamage(new DamageInfo { damage = 30f }, Vector3.UnitZ, false);

        f.host.StepSeconds(0.9f);
        Assert.Equal(70f, health.CurrentHealth);
        f.host.StepSeconds(0.6f);
        Assert.InRange(health.CurrentHealth, 73f, 76f);
        f.host.StepSeconds(4f);
        Assert.Equal(100f, health.CurrentHealth);
    }

    /// <summary>
    /// The point varies from call to call, so 50 samples are checked against the bounds: half the
    /// 0.5 radius sideways, and 0.5 above or below a height of 1.
    /// </summary>
    [Fact]
    public void The_aim_point_lies_around_the_capsule_centre_and_is_the_offset_without_a_capsule()
    {
        var health = f.Target(Vector3.Zero, radius: 0.5f);
        for (int i = 0; i < 50; i++)
        {
            var p = health.GetLocalAimPosition();
            Assert.InRange(p.X, -0.25f, 0.25f);
            Assert.InRange(p.Y, 0.5f, 1.5f);
            Assert.InRange(p.Z, -0.25f, 0.25f);
        }

        // With no capsule there is nothing to vary around, so the centre offset comes back
        // unchanged.
        var bare = World.Spawn(new Template("bare", o => o.AddComponent<UnitHealth>().centerOffset = new Vector3(0, 2, 0)), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new Vector3(0, 2, 0), bare.GetComponent<UnitHealth>()!.GetLocalAimPosition());
    }

    /// <summary>
    /// The first target is 50 units up yet found with a radius of 5, so height does not limit the
    /// gathering. The ranking does use height: the second target is farther sideways, 3.5 against
    /// 3, but wins because the first is about 50 units away in 3D.
    /// </summary>
    [Fact]
    public void The_tall_search_finds_a_target_far_above_but_the_3d_distance_decides()
    {
        var buffer = new Collider[30];
        var above = f.Target(new Vector3(3, 50, 0));
        f.host.Step();
        Assert.Same(above, Queries.GetClosestTarget<ITargetable>(buffer, Vector3.Zero, 5f, new LayerMask(1 << UnitFixture.SoldierLayer)));

        var level = f.Target(new Vector3(3.5f, 0, 0));
        f.host.Step();
        Assert.Same(level, Queries.GetClosestTarget<ITargetable>(buffer, Vector3.Zero, 5f, new LayerMask(1 << UnitFixture.SoldierLayer)));
        Assert.Null(Queries.GetClosestTarget<ITargetable>(buffer, Vector3.Zero, 5f, new LayerMask(1 << UnitFixture.EnemyLayer)));
    }

    /// <summary>
    /// The dead still have colliders and take up room in the buffer; they are rejected only after
    /// gathering. The 30 of them, from 0.5 to 3.4 units away, fill a buffer of 30 and hide the
    /// living target, and one more slot brings it back. Callers must size the buffer for corpses
    /// too.
    /// </summary>
    [Fact]
    public void Only_as_many_colliders_as_the_buffer_holds_are_considered()
    {
        for (int i = 0; i < 30; i++)
        {
            UnitFixture.Kill(f.Target(new Vector3(0.5f + (i * 0.1f), 0, 0)));
        }

        var alive = f.Target(new Vector3(4.5f, 0, 0));
        f.host.Step();
        var mask = new LayerMask(1 << UnitFixture.SoldierLayer);

        Assert.Null(Queries.GetClosestTarget<ITargetable>(new Collider[30], Vector3.Zero, 5f, mask));
        Assert.Same(alive, Queries.GetClosestTarget<ITargetable>(new Collider[31], Vector3.Zero, 5f, mask));
    }

    /// <summary>
    /// Both cases use an Enemy; what makes it count as a soldier here is the unitPlayer reference,
    /// which turns off the fallback to the castle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nothing_in_range_an_enemy_takes_the_castle_and_a_soldier_nothing(bool soldier)
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero);
        var detection = unit.TargetDetection!;
        var castle = f.Target(new Vector3(30, 0, 0), layer: 9);
        if (soldier)
        {
            detection.unitPlayer = f.Spawn<UnitPlayer>(new Vector3(-30, 0, 0), layer: UnitFixture.SoldierLayer);
        }

        unit.SetCastleTarget(castle);
        f.host.Step();

        Assert.Equal(soldier ? null : castle, detection.Target);
    }

    [Fact]
    public void A_forced_target_that_dies_leaves_no_target_until_the_next_search_is_due()
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero);
        var detection = unit.TargetDetection!;
        // Runs the first search while there is nothing to find, so the next one is a full period
        // away.
        f.host.Step();
        var forced = f.Target(new Vector3(10, 0, 0));
        var near = f.Target(new Vector3(2, 0, 0));
        detection.SetForcedTarget(forced);
        f.host.Step();
        Assert.Same(forced, detection.Target);

        // Losing a forced target clears it but does not bring the next search forward. The near
        // target is ignored for over 1.5 s and picked up by about 2.1 s, when the timer runs out.
        UnitFixture.Kill(forced);
        f.host.Step();
        Assert.Null(detection.Target);
        Assert.Null(detection.ForcedTarget);
        f.host.StepSeconds(1.5f);
        Assert.Null(detection.Target);
        f.host.StepSeconds(0.6f);
        Assert.Same(near, detection.Target);
    }

    /// <summary>
    /// Shows two rules: a closer newcomer does not displace the current target within the period,
    /// but the death of a target found by search triggers a new one within two frames. This differs
    /// from a forced target, whose death leaves the unit waiting.
    /// </summary>
    [Fact]
    public void A_search_result_stays_for_the_period_unless_the_target_dies()
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero);
        var detection = unit.TargetDetection!;
        var far = f.Target(new Vector3(5, 0, 0));
        f.host.Step(2);
        Assert.Same(far, detection.Target);

        var near = f.Target(new Vector3(1, 0, 0));
        f.host.StepSeconds(0.5f);
        Assert.Same(far, detection.Target);
        UnitFixture.Kill(far);
        f.host.Step(2);
        Assert.Same(near, detection.Target);
    }
}

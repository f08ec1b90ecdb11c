/*
 * Checks when a unit's swings start and land, and what melee, area and one-shot blast weapons do
 * to the victims around them. For timing, UnitAttack drives a RecordingWeapon on a child object,
 * which notes the clock at each wind-up and each blow, and the tests compare the two lists. The
 * damage tests leave the unit out, calling a weapon directly or spawning the blast, and read
 * health or the DamageInfo received. Time moves only when the scene is stepped, so every expected
 * moment is allowed to slip by one frame.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

/// <summary>Records when its blows land.</summary>
public sealed class RecordingWeapon : Weapon
{
    /// <summary>
    /// A start without a matching blow means that the wind-up was cancelled.
    /// </summary>
    public readonly List<float> starts = [];
    public readonly List<float> blows = [];

    /// <summary>
    /// The time is noted before the base call, so a start is on record ahead of any blow that
    /// follows from it.
    /// </summary>
    public override void StartAttack(float delay)
    {
        starts.Add(Time.time);
        base.StartAttack(delay);
    }

    /// <summary>
    /// Counts the call whatever the target is, null included. Swinger sets no target, so the timing
    /// tests measure calls and not damage.
    /// </summary>
    public override void Attack(ITargetable? target)
    {
        blows.Add(Time.time);
        base.Attack(target);
    }
}

public sealed class WeaponTests : IDisposable
{
    /// <summary>
    /// Length of one simulated step. A blow can land only on a step, so it may come up to this much
    /// late, but never early.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The unit stays inactive until the weapon child and any extra components exist. Nothing here
    /// links attack and weapon, so the unit has to find the weapon among its children, which works
    /// only if it is there first.
    /// </summary>
    private (UnitAttack attack, RecordingWeapon weapon) Swinger(Action<SceneObject>? more = null)
    {
        var obj = new SceneObject("Grunt");
        obj.SetActive(false);
        var attack = obj.AddComponent<UnitAttack>();
        more?.Invoke(obj);
        var weapon = new SceneObject("Weapon", obj).AddComponent<RecordingWeapon>();
        obj.SetActive(true);
        scene.host.Step();
        return (attack, weapon);
    }

    /// <summary>
    /// Neither value is set here, so this also pins the defaults of UnitAttack. The fourth blow
    /// would land at 3.3 s, outside the 2.5 s that are run.
    /// </summary>
    [Fact]
    public void With_fire_rate_one_and_delay_0_3_the_blows_land_at_0_3_1_3_and_2_3_seconds()
    {
        var (attack, weapon) = Swinger();
        attack.Attack();
        float began = Time.time;
        scene.Seconds(2.5f);

        Assert.Equal(3, weapon.blows.Count);
        float[] expected = [0.3f, 1.3f, 2.3f];
        for (int i = 0; i < 3; i++)
        {
            float at = weapon.blows[i] - began;
            Assert.InRange(at, expected[i], expected[i] + Frame + 1e-4f);
        }
    }

    /// <summary>
    /// Fire rate is the time between swings: starts at 0, 0.2 and so on up to 1.8 make ten within
    /// 1.95 s. With a 0.5 s wind-up, up to three swings are pending at once, so each needs its own
    /// timer. The extra second after stopping lets the last ones land.
    /// </summary>
    [Fact]
    public void A_fire_rate_shorter_than_the_wind_up_lands_every_swing_on_its_own_beat()
    {
        var (attack, weapon) = Swinger();
        attack.fireRate = 0.2f;
        attack.attackDelay = 0.5f;
        attack.Attack();
        scene.Seconds(1.95f);
        attack.StopAttack();
        scene.Seconds(1f);

        Assert.Equal(10, weapon.starts.Count);
        Assert.Equal(10, weapon.blows.Count);
        for (int i = 0; i < 10; i++)
        {
            // Pairing by index is valid because equal wind-ups land in the order they started.
            Assert.InRange(weapon.blows[i] - weapon.starts[i], 0.5f, 0.5f + Frame + 1e-4f);
        }
    }

    /// <summary>
    /// Six steps are 0.1 s, inside the 0.3 s wind-up. Disabling the component cancels the pending
    /// blow, unlike StopAttack, which lets it land.
    /// </summary>
    [Fact]
    public void A_unit_switched_off_in_its_wind_up_lands_no_blow()
    {
        var (attack, weapon) = Swinger();
        attack.Attack();
        scene.host.Step(6);
        attack.enabled = false; // what a unit's death does to its components
        scene.Seconds(1f);

        Assert.Single(weapon.starts);
        Assert.Empty(weapon.blows);
    }

    [Fact]
    public void Stopping_during_the_wind_up_still_lands_the_blow_and_starts_no_new_swing()
    {
        var (attack, weapon) = Swinger();
        attack.Attack();
        scene.host.Step(6); // 0.1 s into the wind-up
        attack.StopAttack();
        scene.Seconds(2f);

        Assert.Single(weapon.starts);
        Assert.Single(weapon.blows);
        Assert.False(attack.IsAttacking);
    }

    /// <summary>
    /// The slow lasts 10 s, longer than the 3 s run, so the swings otherwise due at 1 and 2 s are
    /// both held back. The two steps before it let the first swing begin at full speed.
    /// </summary>
    [Fact]
    public void A_nearly_frozen_unit_starts_no_new_swing_while_the_started_one_lands()
    {
        UnitMovement? movement = null;
        var (attack, weapon) = Swinger(o =>
        {
            o.AddComponent<NavigationAgent>();
            movement = o.AddComponent<UnitMovement>();
        });
        attack.Attack();
        scene.host.Step(2);
        movement!.AddSlow(0.95f, 10f);
        scene.Seconds(3f);

        Assert.Single(weapon.starts);
        Assert.Single(weapon.blows);
    }

    /// <summary>
    /// Reach is tested at the moment of the blow, from where the victim stands then, so moving it
    /// 0.2 units between two attacks is enough to make the second miss.
    /// </summary>
    [Fact]
    public void A_melee_blow_lands_only_on_a_live_target_still_in_reach()
    {
        var victim = scene.Victim("Knight", new Vector3(0f, 0f, 1f), layer: 13);
        var weaponObject = new SceneObject("Sword");
        var sword = weaponObject.AddComponent<MeleeWeapon>();
        sword.damage = 6f;
        sword.impactForce = 2f;
        sword.attackDistance = 0.7f;
        var received = new List<DamageInfo>();
        victim.OnDamage += received.Add;

        sword.Attack(victim); // 1.0 <= 0.7 + 0.4: in reach
        victim.transform.position = new Vector3(0f, 0f, 1.2f);
        sword.Attack(victim); // 1.2 > 1.1: out of reach

        var blow = Assert.Single(received);
        Assert.Equal(6f, blow.damage);
        Assert.Null(blow.owner);
        Assert.False(blow.impact);
        // The blow leans upward: 0.5 is added to the height before normalising, giving about (0,
        // 0.447, 0.894). The force is that times the impact force of 2, and the hit point lies one
        // unit along it, raised by 0.5.
        var dir = Vector3.Normalize(new Vector3(0f, 0.5f, 1f));
        Assert.True(Vector3.Distance(dir * 2f, blow.force) < 1e-4f);
        Assert.True(Vector3.Distance((dir * 1f) + new Vector3(0f, 0.5f, 0f), blow.point) < 1e-4f);
    }

    /// <summary>
    /// Each victim covers one rule: one collider costs 10 health, two colliders cost 20, the ally
    /// is close enough but on another layer, and the far one is 5 units from the centre.
    /// </summary>
    [Fact]
    public void An_area_blow_hits_every_damageable_collider_in_its_sphere_twice_for_two_colliders()
    {
        var single = scene.Victim("One", new Vector3(1f, 0f, 1f), layer: 13);
        var twice = scene.Victim("Two", new Vector3(-1f, 0f, 1f), layer: 13, more: o => o.AddComponent<SphereCollider>().radius = 0.3f);
        var ally = scene.Victim("Ally", new Vector3(0f, 0f, 1.5f), layer: CombatScene.EnemiesLayer);
        var far = scene.Victim("Far", new Vector3(0f, 0f, 6f), layer: 13);
        // A collider on the right layer with nothing to damage; the blow has to pass over it
        // without failing.
        scene.Wall(new Vector3(0f, 0.5f, 1f), new Vector3(0.2f, 0.2f, 0.2f), layer: 13);
        var hammer = new SceneObject("Hammer").AddComponent<AreaDamageWeapon>();
        hammer.area = 2f;
        hammer.damage = 10f;
        hammer.force = 3f;
        hammer.offset = new Vector3(0f, 0f, 1f);
        hammer.mask = new LayerMask(1 << 13);
        // No frame runs before the blow, so the new positions are handed to physics by hand.
        Physics.SyncTransforms();

        // Null is fine here, because an area blow is centred on the weapon's offset, raised by
        // 0.2, and needs no target.
        hammer.Attack(null);

        Assert.Equal(90f, single.CurrentHealth);
        Assert.Equal(80f, twice.CurrentHealth);
        Assert.Equal(100f, ally.CurrentHealth); // not in the mask
        Assert.Equal(100f, far.CurrentHealth);
        Assert.Equal(new Vector3(0f, 0.2f, 1f), hammer.AttackPoint);
    }

    /// <summary>
    /// Neither a step nor an Attack call follows the spawn, so the blast must deal its 4 damage
    /// while it is being spawned. The fields are set in the template callback because later would
    /// be too late.
    /// </summary>
    [Fact]
    public void A_one_shot_blast_damages_its_surroundings_when_it_appears()
    {
        var victim = scene.Victim("One", new Vector3(1f, 0f, 0f), layer: 13);
        var template = new Template("Blast", root =>
        {
            var blast = root.AddComponent<AreaDamageOnAwake>();
            blast.area = 2f;
            blast.damage = 4f;
            blast.force = 1f;
            blast.mask = new LayerMask(1 << 13);
        });
        World.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(96f, victim.CurrentHealth);
    }
}

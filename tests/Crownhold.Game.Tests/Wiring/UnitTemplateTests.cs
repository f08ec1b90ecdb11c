/*
 * Spawns the shipped unit templates on an empty field and checks their weapons, their freeze and
 * death sounds, and who wins a fight. The constructor builds the least these need: physics,
 * walkable ground and a sound manager. Spawn fetches a template by name and returns one component
 * of the new object, after which the tests step the host. Sounds are counted with
 * KingdomSoundTests.Plays, which totals the plays so far, so later checks expect running totals.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Game.Audio;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Wiring;

/// <summary>The unit templates of the real content on open ground: their weapons, sounds and fights.</summary>
public sealed class UnitTemplateTests : IDisposable
{
    /// <summary>
    /// A fixed seed keeps random rolls the same from run to run, which the fight results rely on.
    /// </summary>
    private readonly GameHost host = new(seed: 11);
    private readonly ContentDatabase db = KingdomScenario.Content;

    public UnitTemplateTests()
    {
        host.NewScene("Field");
        host.runtime.GetSystem<PhysicsWorld>();
        // The ground is laid before any unit is spawned, so agents have somewhere to walk from
        // their first frame.
        new SceneObject("Ground").AddComponent<NavArea>().size = new Vector2(40f, 40f);
        new SceneObject("Sounds").AddComponent<SoundManager>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The yaw is in radians: 0 faces +z and pi faces -z. The component must sit on the template's
    /// root object, as children are not searched.
    /// </summary>
    private T Spawn<T>(string unit, Vector3 at, float yaw = 0f)
        where T : Component
    {
        host.runtime.MakeCurrent();
        var obj = World.Spawn(db.Get<Template>("templates/units/" + unit)!, at, Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f));
        return obj.GetComponent<T>()!;
    }

    [Theory]
    [InlineData("grunt", typeof(MeleeWeapon))]
    [InlineData("raider", typeof(MeleeWeapon))]
    [InlineData("brute", typeof(AreaDamageWeapon))]
    [InlineData("boss", typeof(MeleeWeapon))]
    [InlineData("wisp", typeof(MeleeWeapon))]
    [InlineData("archer", typeof(RangedWeapon))]
    [InlineData("soldier-1", typeof(MeleeWeapon))]
    [InlineData("soldier-2", typeof(MeleeWeapon))]
    [InlineData("soldier-3", typeof(RangedWeapon))]
    public void Every_unit_finds_its_weapon_in_its_children(string unit, Type weapon)
    {
        var attack = Spawn<UnitAttack>(unit, Vector3.Zero);
        host.Step();

        Assert.NotNull(attack.Weapon);
        // IsType wants the exact class, so a subclass of the listed weapon would fail. The next
        // check makes sure the weapon sits on an object other than the unit's own.
        Assert.IsType(weapon, attack.Weapon);
        Assert.NotSame(attack.sceneObject, attack.Weapon.sceneObject);
        // Soldiers have no Enemy component and skip the sound checks.
        if (attack.GetComponent<Enemy>() is { } enemy)
        {
            Assert.NotNull(enemy.defaultDeathSound);
            Assert.NotNull(enemy.freezeSound);
        }
    }

    /// <summary>
    /// The sound belongs to the crossing of 0.9 from below, not to being above it: 0.5 to 0.95
    /// plays, 0.95 to 0.92 to 1 does not. Counts are read without a step, so the play starts inside
    /// SlowEffect.
    /// </summary>
    [Fact]
    public void The_freeze_sound_plays_once_as_the_slow_passes_nine_tenths()
    {
        var grunt = Spawn<Enemy>("grunt", Vector3.Zero);
        host.Step();
        var freeze = grunt.freezeSound!;

        grunt.SlowEffect(0.5f);
        Assert.Equal(0, KingdomSoundTests.Plays(freeze));
        grunt.SlowEffect(0.95f);
        Assert.Equal(1, KingdomSoundTests.Plays(freeze));
        grunt.SlowEffect(0.92f); // still frozen: no second play
        grunt.SlowEffect(1f);
        Assert.Equal(1, KingdomSoundTests.Plays(freeze));

        host.StepSeconds(3f); // the first freeze has been heard to its end
        // Dropping below 0.9 arms the sound again, so the next rise to 0.95 brings the total to 2.
        grunt.SlowEffect(0.3f);
        grunt.SlowEffect(0.95f);
        Assert.Equal(2, KingdomSoundTests.Plays(freeze));
    }

    /// <summary>
    /// A null name matches none of the three sounds, so a burn is expected to be silent.
    /// </summary>
    [Theory]
    [InlineData(DeathEffect.None, "enemy-death")]
    [InlineData(DeathEffect.IceBreak, "enemy-death-freeze")]
    [InlineData(DeathEffect.ElectrifiedSkeleton, "enemy-death-electrified")]
    [InlineData(DeathEffect.Burn, null)]
    public void An_enemy_dies_with_the_sound_of_its_death(DeathEffect effect, string? heard)
    {
        var grunt = Spawn<Enemy>("grunt", Vector3.Zero);
        host.Step();

        grunt.GetComponent<UnitHealth>()!.TakeDamage(new DamageInfo { damage = 1000f, deathEffect = effect }, Vector3.UnitZ, false);
        host.Step();

        string[] sounds = ["enemy-death", "enemy-death-freeze", "enemy-death-electrified"];
        foreach (var name in sounds)
        {
            // All three counts are checked, so a wrong sound played beside the right one fails as
            // well.
            Assert.Equal(name == heard ? 1 : 0, KingdomSoundTests.Plays(db.Get<SoundData>("data/sounds/" + name)!));
        }
    }

    /// <summary>
    /// The seconds are an upper limit; the loop ends as soon as one side dies.
    /// </summary>
    [Theory]
    [InlineData("grunt", "soldier-1", false, 20f)]
    [InlineData("brute", "soldier-1", true, 25f)]
    [InlineData("grunt", "soldier-3", false, 20f)]
    [InlineData("wisp", "soldier-3", false, 20f)]
    public void A_headless_fight_ends_with_one_side_dead(string enemy, string soldier, bool enemyWins, float seconds)
    {
        // The two stand 3 apart and face each other. No target is forced, so they have to find one
        // another through their own detection.
        var attacker = Spawn<Enemy>(enemy, new Vector3(0f, 0f, 3f), MathF.PI);
        var defender = Spawn<UnitPlayer>(soldier, Vector3.Zero);
        var attackerHealth = attacker.GetComponent<UnitHealth>()!;
        var defenderHealth = defender.GetComponent<UnitHealth>()!;
        // Null for enemies without a landing ring, in which case the marker check at the end is
        // skipped.
        var marker = attacker.GetComponent<UnitAttack>()!.attackZone;
        bool markerShown = false;

        float end = Time.time + seconds;
        while (Time.time < end && attackerHealth.IsAlive && defenderHealth.IsAlive)
        {
            host.Step();
            // Sampled every frame and remembered, because the ring may be hidden again by the time
            // the fight ends.
            markerShown |= marker is { activeSelf: true };
        }

        // Together these two checks demand exactly one survivor. If time runs out with both alive,
        // one of them fails: for the brute, which should win, it is the defender's.
        Assert.Equal(enemyWins, attackerHealth.IsAlive);
        Assert.Equal(!enemyWins, defenderHealth.IsAlive);
        Assert.True((enemyWins ? defenderHealth : attackerHealth).CurrentHealth <= 0f);
        if (marker is not null)
        {
            Assert.True(markerShown, "the hammer's landing ring shows during the wind-up");
        }
    }
}

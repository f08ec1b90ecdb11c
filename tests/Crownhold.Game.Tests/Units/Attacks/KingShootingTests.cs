/*
 * Follows the king's shooting through its cycle of draw, release and recovery. The constructor
 * wires a king with target detection, a bow and a mortal life, then records the time of every draw
 * and release. Tests add an enemy in range, run the host, and compare those times or interrupt the
 * cycle by death, a lost target, a reload or disabling. The cycle advances only with the host's
 * frames, so measured times may fall up to a few frames late.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Player;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

/// <summary>A king's life that tests end and give back.</summary>
public sealed class MortalKing : Component, IDamagable
{
    public event Action<DamageInfo>? OnDamage;

    public event Action<HealthInfo>? OnHealthUpdated;

    public event Action<DamageInfo>? OnDeath;

    public float MaxHealth => 100f;

    /// <summary>
    /// Derived from IsAlive, so health and life can't disagree.
    /// </summary>
    public float CurrentHealth => IsAlive ? 100f : 0f;

    public bool IsAlive { get; private set; } = true;

    /// <summary>
    /// The flag changes before the event goes out, so a handler that asks IsAlive already sees a
    /// dead king.
    /// </summary>
    public void Die()
    {
        IsAlive = false;
        OnDeath?.Invoke(default);
    }

    /// <summary>
    /// Raises no event, so whoever waits for the king's return has to look at IsAlive.
    /// </summary>
    public void Revive() => IsAlive = true;

    public void TakeDamage(DamageInfo damage, Vector3 direction, bool isGetColorImpact) => _ = (OnDamage, OnHealthUpdated);
}

/// <summary>The king's draw-release-recover cycle with a bow of the default times (0.5 s draw, 0.5 s release).</summary>
public sealed class KingShootingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly CombatScene scene = new();
    private readonly PlayerShooting shooting;
    private readonly RangedWeapon bow;
    private readonly MortalKing life;
    private readonly List<float> draws = [];
    private readonly List<float> releases = [];

    public KingShootingTests()
    {
        var king = new SceneObject("King") { layer = 12 };
        // Inactive until the weapon, the detection and the life are in place, so start-up code
        // finds them all.
        king.SetActive(false);
        life = king.AddComponent<MortalKing>();
        var detection = king.AddComponent<UnitTargetDetection>();
        detection.mask = new LayerMask(1 << CombatScene.EnemiesLayer);
        detection.radius = 12f;
        detection.nextCheckTimeScale = 0.1f;
        shooting = king.AddComponent<PlayerShooting>();
        shooting.targetDetection = detection;
        bow = new SceneObject("Bow", king).AddComponent<RangedWeapon>();
        bow.arrow = CombatScene.ArrowTemplate(a => a.speed = 30f);
        bow.shouldScale = false;
        shooting.defaultWeapon = bow;
        king.SetActive(true);
        // Subscribed after activation, yet no draw is missed: no frame has run and there is no
        // enemy.
        shooting.OnStartAttack += () => draws.Add(Time.time);
        shooting.OnAttack += () => releases.Add(Time.time);
        scene.host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Six units away is inside the detection radius of 12, and 1000 health outlasts the few shots
    /// of a test at 5 damage each.
    /// </summary>
    private UnitHealth Enemy(float health = 1000f) => scene.Victim("Orc", new Vector3(0f, 0f, 6f), health);

    [Fact]
    public void Without_a_target_no_cycle_starts_and_with_one_the_king_releases_every_second()
    {
        scene.Seconds(1f);
        Assert.Empty(draws);

        Enemy();
        // With a first draw soon after the enemy appears, releases fall near 0.5, 1.5, 2.5 and 3.5
        // s. The fifth draw is due only after 4 s, so both counts are four.
        scene.Seconds(3.7f);
        Assert.Equal(4, draws.Count);
        Assert.Equal(4, releases.Count);
        for (int i = 0; i < releases.Count; i++)
        {
            // A timer can only end on a frame, so it may run up to one frame long but never short;
            // 1e-4 absorbs rounding.
            Assert.InRange(releases[i] - draws[i], 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
            if (i > 0)
            {
                Assert.InRange(releases[i] - releases[i - 1], 1f - 1e-4f, 1f + Frame + 1e-4f);
            }
        }

        Assert.Equal(4, bow.ShotCounter);
    }

    [Fact]
    public void Dying_during_the_draw_stops_the_cycle_and_a_revived_king_draws_again_at_once()
    {
        Enemy();
        scene.host.RunUntil(() => draws.Count == 1, 1f);
        // The king dies 0.2 s into a draw of 0.5 s. The 1.5 s that follow would hold both the
        // release and another draw if the cycle had survived.
        scene.Seconds(0.2f);
        life.Die();
        Assert.False(shooting.IsAttacking);
        scene.Seconds(1.5f);
        Assert.Empty(releases);
        Assert.Single(draws);

        life.Revive();
        scene.host.Step();
        Assert.Equal(2, draws.Count);
        Assert.True(shooting.IsAttacking);
    }

    [Fact]
    public void A_target_that_dies_during_the_draw_is_released_at_nothing_and_the_cycle_ends()
    {
        var orc = Enemy(health: 5f);
        scene.host.RunUntil(() => draws.Count == 1, 1f);
        orc.TakeDamage(new DamageInfo { damage = 10f }, Vector3.UnitZ, false);
        scene.Seconds(0.5f);

        // The release event still fires without a target, so listeners can't take it as proof of a
        // shot; the shot counter tells.
        Assert.Single(releases);
        Assert.Equal(0, bow.ShotCounter); // no arrow left the bow
        // Slightly longer than the recovery of 0.5 s, so the cycle has ended, and with no target
        // left none follows.
        scene.Seconds(0.55f);
        Assert.False(shooting.IsAttacking);
        Assert.Single(draws);
    }

    [Fact]
    public void After_its_last_shot_before_a_reload_the_king_waits_out_the_reload_before_drawing()
    {
        bow.shotsToReload = 2;
        bow.reloadTime = 1.5f;
        var reloads = new List<float>();
        bow.OnReloadStart += reloads.Add;
        Enemy();
        scene.host.RunUntil(() => releases.Count == 2, 3f);
        Assert.Equal([1.5f], reloads);
        float second = Time.time;

        scene.host.RunUntil(() => draws.Count == 3, 4f);
        float waited = Time.time - second;
        // The wait is the reload time of 1.5 s instead of the usual 0.5 s recovery, with three
        // frames (0.05 s) of slack for noticing its end.
        Assert.InRange(waited, 1.5f, 1.5f + (3 * Frame));
        // The counter is back at zero by the first draw after the reload.
        Assert.Equal(0, bow.ShotCounter);
    }

    [Fact]
    public void A_disabled_king_finishes_his_cycle_starts_no_new_one_and_shoots_again_once_enabled()
    {
        Enemy();
        scene.host.RunUntil(() => draws.Count == 1, 1f);
        // Disabling blocks new cycles only; the one under way still releases and recovers within
        // the next 2 s.
        shooting.enabled = false;
        scene.Seconds(2f);
        Assert.Single(releases); // the waiting cycle was not cut short
        Assert.Single(draws);
        Assert.False(shooting.IsAttacking);

        shooting.enabled = true;
        scene.Seconds(3f);
        Assert.True(releases.Count >= 3, $"the enabled king shoots again ({releases.Count} releases)");
    }

    [Fact]
    public void Damage_bonuses_add_up_per_owner_and_a_second_bonus_of_one_owner_replaces_the_first()
    {
        object ruby = new();
        object emerald = new();
        shooting.AddMod(ruby, 0.1f);
        shooting.AddMod(emerald, 0.2f);
        Assert.Equal(0.3f, bow.DamageMod, 5);

        shooting.AddMod(ruby, 0.5f);
        // Ruby's 0.5 takes the place of its 0.1: 0.5 + 0.2 = 0.7, where adding up would give 0.8.
        Assert.Equal(0.7f, bow.DamageMod, 5);

        shooting.RemoveMod(emerald);
        Assert.Equal(0.5f, bow.DamageMod, 5);
        shooting.RemoveMod(ruby);
        // Compared without tolerance: the total must return to exactly zero, whereas subtracting
        // bonuses from a running sum could leave a rounding remainder.
        Assert.Equal(0f, bow.DamageMod);
    }
}

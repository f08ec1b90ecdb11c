/*
 * Tests bow reloads, arrow damage, exploding arrows and the two charge abilities inside a kingdom
 * opened from its main scene. The constructor gives the level its marker template before opening
 * the kingdom, then wraps the same host in a CombatScene, so both helpers advance one clock. A
 * test places victims, builds a weapon with Bow, attacks, lets seconds pass and then reads arrows,
 * health or energy. Arrows are looked up in the active scene because Attack hands none back, while
 * the exploding-arrow test fires through the scene helper to keep hold of its arrows.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

public sealed class RangedAndAbilityTests : IDisposable
{
    private readonly KingdomFixture kingdom = new();
    private readonly CombatScene scene;
    private readonly Template marker = new("Marker", _ => { });

    public RangedAndAbilityTests()
    {
        // Has to be set before Open, since the level takes its attack zone prefab from this
        // callback while the scene is being set up.
        kingdom.configureLevel = level => level.attackZonePrefab = marker;
        kingdom.Open(KingdomFixture.MainScene);
        scene = new CombatScene(kingdom.host);
    }

    public void Dispose() => kingdom.Dispose();

    /// <summary>
    /// Arrows already destroyed or waiting for destruction are left out, so the number means arrows
    /// still in flight.
    /// </summary>
    private int Arrows => AllArrows().Count(a => !a.sceneObject.IsDestroyPending && !a.sceneObject.IsDestroyed);

    private List<Arrow> AllArrows()
    {
        var list = new List<Arrow>();
        scene.host.activeScene.FindAll(list);
        return list;
    }

    /// <summary>
    /// Builds the bow under an inactive holder, so that its fields and whatever the callback adds
    /// are in place before activation. The single step afterwards lets the components start, so a
    /// test gets a bow that is ready to shoot. The defaults of zero shots and zero time mean no
    /// reload.
    /// </summary>
    private RangedWeapon Bow(int shotsToReload = 0, float reloadTime = 0f, Template? arrow = null, Action<SceneObject>? more = null)
    {
        var holder = new SceneObject("Archer");
        holder.SetActive(false);
        var obj = new SceneObject("Bow", holder);
        var bow = obj.AddComponent<RangedWeapon>();
        bow.arrow = arrow ?? CombatScene.ArrowTemplate(_ => { });
        bow.shootingPoint = obj.transform;
        bow.shotsToReload = shotsToReload;
        bow.reloadTime = reloadTime;
        more?.Invoke(obj);
        holder.SetActive(true);
        scene.host.Step();
        return bow;
    }

    [Fact]
    public void The_bow_writes_its_debug_lines_only_while_logging_is_on()
    {
        var bow = Bow();
        bow.LogDebug("quiet line");
        bow.log = true;
        bow.LogDebug("loud line");
        Assert.False(scene.host.log.Contains("quiet line"));
        Assert.Equal(1, scene.host.log.Count("loud line"));
    }

    /// <summary>
    /// The target stands 40 units away so that arrows stay in flight and can be counted during the
    /// whole reload. A refused shot shows as an unchanged count, because Attack reports nothing
    /// itself.
    /// </summary>
    [Fact]
    public void Three_shots_then_a_reload_that_starts_with_the_third_and_refuses_shots_until_it_is_over()
    {
        var target = scene.Victim("Orc", new Vector3(0f, 0f, 40f));
        var bow = Bow(shotsToReload: 3, reloadTime: 1f);
        var reloads = new List<(int arrows, float time)>();
        // Reads the arrow count inside the handler, which pins down the moment of the event: two
        // arrows exist when the third shot starts the reload.
        bow.OnReloadStart += t => reloads.Add((Arrows, t));

        for (int i = 0; i < 3; i++)
        {
            bow.Attack(target);
            scene.host.Step();
        }

        Assert.Equal(3, Arrows);
        Assert.Equal([(2, 1f)], reloads); // raised before the third arrow is spawned
        Assert.True(bow.IsReloading);
        bow.Attack(target);
        // About 0.8 s into a 1 s reload the shot is still refused; the further 0.3 s below brings
        // it to 1.1 s, and the next shot goes out.
        scene.Seconds(0.8f);
        bow.Attack(target);
        Assert.Equal(3, Arrows);
        scene.Seconds(0.3f);
        bow.Attack(target);
        Assert.Equal(4, Arrows);
    }

    /// <summary>
    /// Expected is damage * (1 + mod) * shots, with zero shots counted as one. For example 10 * 1.5
    /// * 3 = 45 and 8 * 0.75 * 4 = 24, while the row with 0.5 and no reload gives 10 * 1.5 = 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0, 10f)]
    [InlineData(10f, 0.5f, 0, 15f)]
    [InlineData(10f, 0.5f, 3, 45f)]
    [InlineData(8f, -0.25f, 4, 24f)]
    public void Final_damage_counts_a_full_round_of_shots(float damage, float mod, int shots, float expected)
    {
        var bow = Bow(shotsToReload: shots);
        bow.Damage = damage;
        bow.DamageMod = mod;

        Assert.Equal(expected, bow.FinalDamage);
    }

    /// <summary>
    /// The arrow must carry 10 * (1 + 0.5) = 15 in place of its template's damage. It is read
    /// without a step, so Attack has to spawn and configure it at once. The shot counter goes up
    /// even though this bow never reloads.
    /// </summary>
    [Fact]
    public void A_custom_damage_bow_gives_its_arrows_its_own_damage_and_labels()
    {
        var target = scene.Victim("Orc", new Vector3(0f, 0f, 40f));
        var bow = Bow();
        bow.Damage = 10f;
        bow.DamageMod = 0.5f;
        bow.CustomDamage = true;
        bow.ShowDamageLabels = true;
        bow.Attack(target);

        var arrow = AllArrows().Single();
        Assert.Equal(15f, arrow.Damage);
        Assert.True(arrow.ShowDamageLabel);
        Assert.Equal(1, bow.ShotCounter);
    }

    /// <summary>
    /// The victims are about 4.2 units apart, well beyond the 1.5 blast area, so each explosion
    /// reaches just one of them and 100 - 9 = 91 also proves that nobody is struck twice.
    /// </summary>
    [Fact]
    public void An_exploding_arrow_at_a_flying_target_opens_no_marker_and_still_explodes()
    {
        var bird = scene.Victim("Bat", new Vector3(0f, 3f, 8f), layer: CombatScene.FlyingLayer);
        var ground = scene.Victim("Orc", new Vector3(3f, 0f, 8f));
        var template = CombatScene.ArrowTemplate(a =>
        {
            a.damageArea = 1.5f;
            a.damage = 9f;
        });
        var hits = new List<IDamagable?>();
        var atBird = scene.Fire(template, Vector3.Zero, bird);
        atBird.OnHit += hits.Add;
        var atGround = scene.Fire(template, Vector3.Zero, ground);

        Assert.Null(atBird.AttackZone);
        // Kept in a local because it must still be checked after the arrow is gone; the zone
        // exists as soon as the arrow is fired.
        var zone = atGround.AttackZone;
        Assert.NotNull(zone);
        scene.Seconds(2f);

        // An explosion reports one hit with a null target, so OnHit handlers have to accept null.
        Assert.Equal([null], hits);
        Assert.Equal(91f, bird.CurrentHealth);
        Assert.Equal(91f, ground.CurrentHealth);
        Assert.False(World.Exists(atBird.sceneObject));
        Assert.False(World.Exists(zone)); // shrunk and removed after the blast
    }

    /// <summary>
    /// A full charge takes 5 energy, so 2.5 s gives 0.5. After 5.1 s the charge must be exactly 1,
    /// which shows that it is capped. The 0.02 margins stand for 0.1 s of charging and absorb the
    /// frames that run around a check.
    /// </summary>
    [Fact]
    public void The_ability_charges_one_energy_per_second_and_empties_at_night_start()
    {
        var ability = new SceneObject("Ability").AddComponent<BowAbility>();
        scene.Seconds(2.5f);
        Assert.Equal(0.5f, ability.Charge, 0.02f);
        Assert.False(ability.IsCanCastAbility());
        scene.Seconds(2.6f);
        Assert.True(ability.IsCanCastAbility());
        Assert.Equal(1f, ability.Charge);

        kingdom.StartNight();
        Assert.True(ability.Charge < 0.02f);
    }

    /// <summary>
    /// The ability is created in the callback, on the bow's own object and before activation, so it
    /// wakes with its arrow prefab and glow already set.
    /// </summary>
    [Fact]
    public void The_bow_glows_once_per_charge_and_a_charged_shot_replaces_the_arrow()
    {
        var target = scene.Victim("Orc", new Vector3(0f, 0f, 20f));
        BowAbility? ability = null;
        var special = CombatScene.ArrowTemplate(a => a.damage = 50f);
        var bow = Bow(more: o =>
        {
            ability = o.AddComponent<BowAbility>();
            ability.arrowPrefab = special;
            var glow = new SceneObject("Glow", o).AddComponent<ParticleEffect>();
            // Starts dark, so that emission seen later can only have been switched on by the full
            // charge.
            glow.emissionEnabled = false;
            ability.chargedVfx = glow;
        });
        bow.ability = ability;
        var glowEffect = ability!.chargedVfx!;

        scene.Seconds(5.1f);
        Assert.True(glowEffect.emissionEnabled);

        // A cast without a target fires nothing, keeps the energy and puts the glow out for good.
        ability.CastAbility(new CastInfo(null, null, bow.transform));
        Assert.False(glowEffect.emissionEnabled);
        // Energy is still full during this second, so a glow driven by the charge level alone
        // would light up again here.
        scene.Seconds(1f);
        Assert.False(glowEffect.emissionEnabled);
        Assert.True(ability.IsCanCastAbility());

        // The cast takes the place of the normal shot: the only arrow has the special template's
        // 50 damage, the shot counter stays at 0 and the energy is spent.
        bow.Attack(target);
        var arrow = AllArrows().Single();
        Assert.Equal(50f, arrow.Damage);
        Assert.Equal(0, bow.ShotCounter);
        Assert.Equal(0f, ability.Energy);
    }

    /// <summary>
    /// The sword ability looks for enemies around the bow and not at the attack target, which is 20
    /// units off. With nobody near, the attack falls through to a normal arrow and the full 5
    /// energy is kept.
    /// </summary>
    [Fact]
    public void A_charged_sword_with_no_enemy_near_is_not_cast_and_the_weapon_shoots()
    {
        var target = scene.Victim("Orc", new Vector3(0f, 0f, 20f));
        SwordAbility? sword = null;
        var bow = Bow(more: o =>
        {
            sword = o.AddComponent<SwordAbility>();
            sword.mask = new LayerMask(1 << CombatScene.EnemiesLayer);
        });
        bow.ability = sword;
        scene.Seconds(5.1f);

        bow.Attack(target);
        Assert.Equal(1, Arrows);
        Assert.Equal(5f, sword!.Energy);

        // Two colliders of one enemy in reach: struck twice, pushed away.
        var near = scene.Victim("Near", new Vector3(1f, 0f, 0f), more: o => o.AddComponent<Crownhold.Engine.Physics.SphereCollider>().radius = 0.3f);
        var received = new List<DamageInfo>();
        near.OnDamage += received.Add;
        // Aimed at the distant target again, yet the near enemy is struck. No frame has run since
        // the first arrow, so a count still at 1 means that this attack fired none.
        bow.Attack(target);

        Assert.Equal(1, Arrows);
        Assert.Equal(2, received.Count);
        // The enemy stands on the positive X side of the bow, so a push away from it has a
        // positive X.
        Assert.All(received, d => Assert.True(d.impact && d.force.X > 0f));
        Assert.Equal(0f, sword.Energy);
    }
}

/*
 * Runs the real start from the loader scene into the tutorial and checks there what kills pay and
 * how the king shoots. Each test starts its own host and steps three frames, after which the
 * tutorial is the active scene and its objects can be looked up. Spawn and Kill then set up the
 * events, and the assertions compare rewards, coins and animation states with those read before.
 */
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Fx;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Alive;

/// <summary>The tutorial kingdom on a fresh save: what a kill pays and how the king draws.</summary>
public sealed class KingdomLifeTests
{
    [Fact]
    public void A_killed_grunt_drops_its_coin_and_adds_weapon_progress_and_a_brute_adds_crowns()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        Assert.Equal("tutorial", host.activeScene.name);
        var level = Level.Instance!;
        var player = PlayerInfo.Instance!;
        Assert.NotNull(EffectsManager.Instance!.fireTrail);
        // Rewards are compared as differences from these readings, so the test doesn't depend on
        // what the fresh kingdom already holds.
        float progress = player.NextWeaponProgress.Value;
        int coinsBefore = CountCoins(host.activeScene);
        int coinReward = level.CoinReward;

        var grunt = Spawn(host, "grunt", new Vector3(20f, 0f, 20f));
        // One step lets the spawned unit start before it is killed, and the step after the kill
        // lets the death pay out.
        host.Step();
        Kill(grunt);
        host.Step();

        Assert.Equal(coinsBefore + 1, CountCoins(host.activeScene));
        Assert.Equal(coinReward + 1, level.CoinReward);
        // The level of precision is three decimals, since the progress is a float sum.
        Assert.Equal(progress + 0.75f, player.NextWeaponProgress.Value, 3);
        Assert.Equal(0, level.CrownReward);

        var brute = Spawn(host, "brute", new Vector3(-20f, 0f, 20f));
        host.Step();
        Kill(brute);
        host.Step();
        // Counted from the very start: one coin from the grunt and three from the brute make four.
        Assert.Equal(coinsBefore + 4, CountCoins(host.activeScene));
        Assert.Equal(1, level.CrownReward);
        Assert.Empty(host.log.Errors);
    }

    [Fact]
    public void The_first_tutorial_night_pays_the_first_weapon()
    {
        // Three grunts come on the first night; their progress passes the first requirement.
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        var required = host.activeScene.FindFirst<Level>()!.weaponProgressRequired[0];
        var grunt = KingdomScenario.Content.Get<Template>("templates/units/grunt")!;
        // Read from the template's root without spawning it. At the 0.75 that the kill test
        // expects from a grunt, three pay 2.25, which must cover the first requirement.
        float perKill = grunt.root.GetComponent<RewardsOnDeath>()!.weaponProgress;
        Assert.True(3 * perKill >= required, $"three grunts pay {3 * perKill} of {required}");
    }

    [Fact]
    public void The_king_draws_and_looses_his_bow_through_his_animation()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        var king = host.activeScene.FindFirst<PlayerShooting>()!;
        var animation = king.GetComponent<Crownhold.Game.Units.UnitAnimation>()!;
        var animator = king.sceneObject.GetComponentInChildren<Animator>()!;
        Assert.NotNull(king.Weapon);
        // Exactly one bow may hang on the king; a second would mean a weapon was equipped without
        // the former one being removed.
        Assert.Single(king.sceneObject.GetComponentsInChildren<RangedWeapon>());
        Assert.Equal(king.Weapon!.AimAngleOffset, animation.AimAngleOffset);

        int draws = 0;
        int releases = 0;
        // The handlers are attached before the target appears, otherwise the first draw could go
        // uncounted.
        animation.OnAttack += () => draws++;
        animation.OnReleaseAttack += () => releases++;
        // A grunt five units away gives the king something to shoot at; the test never calls an
        // attack itself.
        Spawn(host, "grunt", king.transform.position + new Vector3(0f, 0f, 5f));

        // RunUntil steps until the state is reached or the time is up, so the state need not fall
        // on an exact frame.
        bool drew = host.RunUntil(() => animator.LayerStateName(0) == "Draw", 3f);
        Assert.True(drew, $"the bow layer reached Draw (it is in '{animator.LayerStateName(0)}')");
        Assert.True(animation.Aiming);
        Assert.Equal(1, draws);

        bool released = host.RunUntil(() => animator.LayerStateName(0) == "Release", 2f);
        Assert.True(released, "the bow layer plays the release");
        Assert.True(releases >= 1);
    }

    private static SceneObject Spawn(Crownhold.Engine.Hosting.GameHost host, string unit, Vector3 at)
    {
        host.runtime.MakeCurrent();
        return World.Spawn(KingdomScenario.Content.Get<Template>("templates/units/" + unit)!, at, Quaternion.Identity);
    }

    private static void Kill(SceneObject obj)
    {
        var health = obj.GetComponent<UnitHealth>()!;
        // One point more than the current health kills whatever the unit's maximum is. No force is
        // set, as these tests look only at the rewards.
        health.TakeDamage(new DamageInfo { damage = health.CurrentHealth + 1f, point = obj.transform.position }, Vector3.UnitZ, false);
    }

    private static int CountCoins(Scene scene)
    {
        var coins = new List<Coin>();
        // Inactive coins count too, so a coin that is switched off doesn't change the sum.
        scene.FindAll(coins, includeInactive: true);
        return coins.Count;
    }
}

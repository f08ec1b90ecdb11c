/*
 * Drives a code-built enemy frame by frame in a headless scene and checks what it decides: attack
 * or walk, turn, tint, die. The usual path is to spawn the unit through the fixture, hand its
 * detection a target, step the host, then read the attack component, the navigation agent or the
 * transform. Game time moves only when the host steps, so the step counts and second values below
 * are part of what is tested. Values read straight after a call with no step between show what
 * that call did by itself.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitTests;

public sealed class UnitBrainTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each case, so no case sees another's scene,
    /// clock or units.
    /// </summary>
    private readonly UnitFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The two distances pin the edge of the reach as inclusive: with a target radius of 0.5, 1.5
    /// still attacks and 1.51 does not.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.51f, false)]
    public void A_unit_attacks_at_exactly_its_reach_and_walks_just_beyond(float distance, bool attacks)
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero);
        var target = f.Target(new Vector3(distance, 0, 0), radius: 0.5f);
        // Forcing the target before the first step keeps detection's own search out of the result.
        unit.TargetDetection!.SetForcedTarget(target);

        f.host.Step(2);

        Assert.Equal(attacks, unit.UnitAttackComponent!.IsAttacking);
        var agent = unit.GetComponent<NavigationAgent>()!;
        // An attacking unit must not have been sent anywhere, so the agent's target is still zero,
        // which is also the spawn point. A walking one is sent to the target's pivot.
        Assert.Equal(attacks ? Vector3.Zero : target.WorldPivot, agent.Target);
    }

    [Fact]
    public void A_unit_whose_target_steps_away_during_a_swing_stands_until_the_swing_is_over()
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero);
        var target = f.Target(new Vector3(1.2f, 0, 0));
        unit.TargetDetection!.SetForcedTarget(target);
        f.host.Step(2);
        var attack = unit.UnitAttackComponent!;
        Assert.True(attack.IsAttackPlaying);
        // Read before the target moves, because this is the moment the loop below measures the
        // running swing against.
        float swingEnds = attack.NextAttack;

        target.transform.position = new Vector3(8, 0, 0);
        var agent = unit.GetComponent<NavigationAgent>()!;
        // The target is now out of reach, yet the agent must not be sent after it. Stopping 0.02 s
        // early keeps the last step inside the swing as long as a frame is shorter than that.
        while (Time.time < swingEnds - 0.02f)
        {
            f.host.Step();
            Assert.False(attack.IsAttacking);
            Assert.NotEqual(target.WorldPivot, agent.Target);
        }

        // The loop ends at most 0.02 s before the swing does, so 0.1 s more lands at least 0.08 s
        // past it, when the chase must have begun.
        f.host.StepSeconds(0.1f);
        Assert.Equal(target.WorldPivot, agent.Target);
    }

    [Fact]
    public void A_locked_unit_turns_until_it_half_faces_its_target_then_attacks_and_pauses()
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero, u => u.lockRotationOnAttack = true);
        // The unit faces +z and the target stands straight behind it at 1.2, inside the reach of
        // 1.5, so facing is what holds the attack back.
        var target = f.Target(new Vector3(0, 0, -1.2f));
        unit.TargetDetection!.SetForcedTarget(target);
        var attack = unit.UnitAttackComponent!;

        int frames = 0;
        var start = unit.transform.rotation;
        // The cap of 120 frames ends the loop for a unit that never attacks; the facing and frame
        // checks after it then fail instead of the test hanging.
        while (!attack.IsAttacking && frames < 120)
        {
            f.host.Step();
            frames++;

            // One turn when the routine starts, then one at the end of every frame: 12 degrees each.
            Assert.True(Rotations.Angle(start, unit.transform.rotation) <= (12f * (frames + 1)) + 0.01f);
        }

        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them: 0.5 means within 60 degrees.
        float facing = Vector3.Dot(unit.transform.forward, Vector3.Normalize(target.WorldPivot - unit.transform.position));
        Assert.True(facing >= 0.5f, $"facing {facing}");
        // From 180 degrees off, the unit must turn 120 to get within 60. At 12 degrees a turn that
        // takes 10 turns, one of them made as the routine starts, so about 9 frames; the range
        // leaves a little slack above.
        Assert.InRange(frames, 9, 12);
        Assert.True(unit.IsLockedAttackRunning);

        f.host.StepSeconds(1.4f);
        Assert.True(unit.IsLockedAttackRunning);
        // Moved out of reach while the first attack still holds the lock, so that a second attack
        // cannot take over and keep the lock on. The lock must then end between 1.4 and 1.55 s
        // after the attack was seen.
        target.transform.position = new Vector3(0, 0, -9);
        f.host.StepSeconds(0.15f);
        Assert.False(unit.IsLockedAttackRunning);
    }

    [Fact]
    public void A_slowed_unit_tints_its_own_material_copies_towards_the_freeze_colour()
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero, u => u.freezeColor = new Color(0, 0, 1, 1));
        var renderer = unit.GetComponentInChildren<MeshRenderer>()!;
        var shared = renderer.sharedMaterials[0];
        var before = shared.baseColor;

        unit.SlowEffect(1f);
        f.host.StepSeconds(0.2f);

        // The tint must go to a copy, since a shared material would carry the colour to whatever
        // else uses it. The copy is made once: the second slow below has to reuse it and bring
        // back the old colour.
        Assert.NotSame(shared, renderer.sharedMaterials[0]);
        Assert.Equal(before, shared.baseColor);
        AssertColor(new Color(0, 0, 1, 1), renderer.sharedMaterials[0].baseColor);
        var copy = renderer.sharedMaterials[0];
        unit.SlowEffect(0f);
        f.host.StepSeconds(0.2f);
        Assert.Same(copy, renderer.sharedMaterials[0]);
        AssertColor(before, copy.baseColor);
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and allows less than 0.0001 in total for
    /// rounding; alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) < 1e-4f, $"{expected} vs {actual}");

    /// <summary>
    /// Ice and electric deaths hide the body and leave an effect in its place, a plain death goes
    /// limp, and a burn does neither. The last row shows onlyDefaultDeath turning an ice death back
    /// into the plain one.
    /// </summary>
    [Theory]
    [InlineData(DeathEffect.None, false, true, false)]
    [InlineData(DeathEffect.Burn, false, false, false)]
    [InlineData(DeathEffect.IceBreak, true, false, false)]
    [InlineData(DeathEffect.ElectrifiedSkeleton, true, false, false)]
    [InlineData(DeathEffect.IceBreak, false, true, true)]
    public void A_dying_unit_runs_its_death_then_sinks_and_is_destroyed(DeathEffect effect, bool hidden, bool ragdoll, bool onlyDefault)
    {
        // The UnitAI component serves as a tag here, so that spawned copies of the effect can be
        // found and counted by their scale.
        var vfx = new Template("Vfx", o => o.AddComponent<UnitAI>());
        var unit = f.Spawn<Enemy>(Vector3.Zero, u =>
        {
            u.timeToHide = 1f;
            u.iceBreakVfx = vfx;
            u.electrifiedSkeleton = vfx;
            u.vfxScale = 2f;
            u.onlyDefaultDeath = onlyDefault;
            u.sceneObject.AddComponent<RagdollController>();
        });
        f.host.Step();
        var health = unit.Health!;
        var events = new List<string>();
        // Stays null unless the event is raised, which tells "never raised" apart from "raised
        // with true".
        bool? visible = null;
        health.OnDamage += _ => events.Add("damage");
        health.OnHealthUpdated += _ => events.Add("health");
        health.OnDeath += _ => events.Add("death");
        unit.OnChangeVisibility += v => visible = v;

        // The host is not stepped again until the position is noted, so the checks up to there
        // cover what happens inside the damage call.
        UnitFixture.Kill(health, effect);

        Assert.Equal(["damage", "health", "death"], events);
        Assert.False(unit.col!.enabled);
        Assert.False(unit.GetComponent<NavigationAgent>()!.enabled);
        Assert.False(unit.GetComponent<UnitHealth>()!.enabled);
        Assert.Equal(hidden ? false : null, visible);
        Assert.Equal(!hidden, unit.GetComponentInChildren<MeshRenderer>()!.enabled);
        Assert.Equal(ragdoll, unit.GetComponent<RagdollController>()!.IsRagdollEnabled);
        Assert.Equal(hidden ? 1 : 0, SceneQuery.FindAll<UnitAI>().Count(a => a.transform.localScale == new Vector3(2f)));

        float y = unit.transform.position.Y;
        // With timeToHide at 1, the body rests at 0.95 s, is sinking with its ragdoll off by 1.35
        // s, still exists at 1.7 s and is gone by 1.85 s.
        f.host.StepSeconds(0.95f);
        Assert.Equal(y, unit.transform.position.Y);
        f.host.StepSeconds(0.4f);
        Assert.True(unit.transform.position.Y < y);
        Assert.False(unit.GetComponent<RagdollController>()!.IsRagdollEnabled);
        f.host.StepSeconds(0.35f);
        Assert.False(unit.sceneObject.IsDestroyed);
        f.host.StepSeconds(0.15f);
        Assert.True(unit.sceneObject.IsDestroyed);
    }

    [Fact]
    public void A_unit_that_pops_at_death_swells_and_is_gone_after_half_a_second()
    {
        var vfx = new Template("Puff", o => o.AddComponent<UnitAI>());
        var unit = f.Spawn<Enemy>(Vector3.Zero, u => { u.destroyOnDeath = true; u.deathVfx = vfx; });
        f.host.Step();
        UnitFixture.Kill(unit.Health!);
        f.host.StepSeconds(0.4f);
        Assert.False(unit.sceneObject.IsDestroyed);
        Assert.True(unit.meshTransform!.localScale.X > 1.1f);
        f.host.StepSeconds(0.15f);
        Assert.True(unit.sceneObject.IsDestroyed);
        // The unit is destroyed by now, but its puff must outlive it, and there must be exactly
        // one.
        Assert.Single(SceneQuery.FindAll<UnitAI>());
    }

    [Fact]
    public void A_dead_target_makes_the_unit_stop_attacking()
    {
        var unit = f.Spawn<Enemy>(Vector3.Zero);
        var target = f.Target(new Vector3(1.2f, 0, 0));
        unit.TargetDetection!.SetForcedTarget(target);
        f.host.Step(2);
        Assert.True(unit.UnitAttackComponent!.IsAttacking);
        UnitFixture.Kill(target);
        f.host.Step(2);
        Assert.False(unit.UnitAttackComponent.IsAttacking);
    }
}

/*
 * Tests the weight curves of LocomotionBlend and the animation graphs that enemies and soldiers
 * run on them. Enemy builds a rig whose clips hold the hips at different x positions, so the hips'
 * x shows which clips are blended and how strongly. Tests set a speed or start an attack, step a
 * fixed number of frames, and compare mixer weights, clip times and bone poses. Expected times are
 * the step count multiplied by the rig's frame time.
 */
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Mathematics;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitAnimation;

public sealed class GraphAnimatorTests
{
    /// <summary>
    /// For 0.5 the result is 0.5 to the power 0.75, or 0.5946. A speed of 2 is clamped to 1 and -1
    /// to 0 before the power is taken.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5946f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Run_weight_is_the_clamped_speed_to_the_power_three_quarters(float speed, float run) =>
        Assert.Equal(run, LocomotionBlend.RunWeight(speed), 3);

    /// <summary>
    /// The weight is 0 at both ends, so an attack blends in from the locomotion and back out to it
    /// without a jump.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.6916f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    public void One_shot_weight_rises_fast_and_covers_the_middle(float progress, float weight) =>
        Assert.Equal(weight, LocomotionBlend.OneShotWeight(progress), 2);

    private static (AnimationRig rig, UnitAnimator animator) Enemy(float frameTime = 0.05f)
    {
        var rig = new AnimationRig(frameTime);
        var animator = rig.root.AddComponent<UnitAnimator>();
        // Run holds x = 10, idle x = 0 and attack x = -10, so ten times the run weight is the
        // expected x while no attack plays.
        animator.runClip = AnimationRig.Info(AnimationRig.Pose("run", 10f));
        animator.idleClip = AnimationRig.Info(AnimationRig.Pose("idle", 0f));
        var attack = AnimationRig.Pose("attack", -10f, loop: false);
        // The attack alone has a spine track, which lets a test see whether a bone that locomotion
        // does not move returns to its rest pose.
        attack.tracks.Add(new BoneTrack { path = "mixamorig:Hips/mixamorig:Spine", rotationKeys = [new(0f, new Vector3(40, 0, 0))] });
        animator.attackClip = AnimationRig.Info(attack);
        // Activated last, after the three clips are assigned.
        rig.root.SetActive(true);
        return (rig, animator);
    }

    [Fact]
    public void Enemy_blends_run_and_idle_by_speed_on_its_bones()
    {
        var (rig, animator) = Enemy();
        // A deconstructed tuple cannot be declared with using, so this second variable makes sure
        // the rig is disposed.
        using var _ = rig;
        animator.Speed = 0.5f;
        rig.host.Step(2);
        var mixer = animator.LocomotionMixer!;
        // Input 0 is run and input 1 is idle, and the two weights add up to 1.
        Assert.Equal(0.595f, mixer.GetInputWeight(0), 3);
        Assert.Equal(0.405f, mixer.GetInputWeight(1), 3);
        // 0.595 of the run pose at 10 plus 0.405 of the idle pose at 0.
        Assert.Equal(5.95f, rig.hips.localPosition.X, 2);

        animator.Speed = 2f;
        rig.host.Step();
        Assert.Equal(1f, mixer.GetInputWeight(0), 4);
        Assert.Equal(10f, rig.hips.localPosition.X, 2);
    }

    [Fact]
    public void Attack_plays_once_over_the_locomotion_and_hands_back()
    {
        var (rig, animator) = Enemy();
        using var _ = rig;
        rig.host.Step();
        var top = animator.OneShotAnimationMixer!;
        // On this mixer input 0 is the locomotion and input 1 the attack.
        Assert.Equal(0f, top.GetInputWeight(1));
        animator.Attack();

        // Each update reads the clip time the previous frame reached: 0.05 s in on the second frame.
        rig.host.Step(2);
        Assert.Equal(0.1f, animator.OneShotNode!.time, 3);
        Assert.Equal(0.69f, top.GetInputWeight(1), 2);
        Assert.Equal(0.31f, top.GetInputWeight(0), 2);

        rig.host.Step(9);
        // 2 + 9 frames of 0.05 s make 0.55 s. The weight was taken at 0.5 s, the middle of the
        // clip, so the attack covers the locomotion fully.
        Assert.Equal(0.55f, animator.OneShotNode!.time, 3);
        Assert.Equal(1f, top.GetInputWeight(1), 3);
        Assert.Equal(-10f, rig.hips.localPosition.X, 2);
        Assert.Equal(40f, Rotations.ToEuler(rig.spine.localRotation).X, 1);

        // 23 frames in total make 1.15 s, beyond the one-second clip.
        rig.host.Step(12);
        Assert.False(animator.PlayingOneShotAnimation);
        Assert.Equal(0f, top.GetInputWeight(1));
        Assert.Equal(1f, top.GetInputWeight(0));
        Assert.Equal(0f, rig.hips.localPosition.X, 2);
        // Run and idle have no spine keys, so this shows that the attack's 40 degrees do not stay
        // on the bone.
        Assert.Equal(Quaternion.Identity, rig.spine.localRotation);
    }

    [Fact]
    public void A_second_attack_restarts_the_clip_from_its_start_and_a_new_clip_gets_its_own_node()
    {
        var (rig, animator) = Enemy();
        using var _ = rig;
        rig.host.Step();
        animator.Attack();
        // 8 frames of 0.05 s put the clip near 0.4 s, well away from the start, so the reset to 0
        // can be seen.
        rig.host.Step(8);
        var first = animator.OneShotNode!;
        Assert.True(first.time > 0.3f);

        animator.Attack();
        Assert.Equal(0f, animator.OneShotNode!.time);
        Assert.Same(animator.OneShotNode, animator.OneShotAnimationMixer!.GetInput(1));
        // Another 0.85 s is still inside a restarted clip; without the restart the time would have
        // passed 1 s and the attack would have ended.
        rig.host.Step(17);
        Assert.True(animator.PlayingOneShotAnimation, "the restarted attack runs its full second");

        // Another weapon's swing: the old clip's node goes, the new one plays from its start.
        var other = AnimationRig.Pose("attack-2", 5f, loop: false);
        animator.attackClip = AnimationRig.Info(other);
        // The old node is kept in a local because Attack replaces the property, and the test must
        // still ask whether the old one is valid.
        var before = animator.OneShotNode;
        animator.Attack();
        Assert.False(before.IsValid);
        Assert.Same(other, animator.OneShotNode!.clip);
        Assert.Equal(0f, animator.OneShotNode.time);
        Assert.Same(animator.OneShotNode, animator.OneShotAnimationMixer.GetInput(1));
    }

    [Fact]
    public void Slowing_an_enemy_slows_its_walk_but_not_its_attack()
    {
        var (rig, animator) = Enemy(frameTime: 0.1f);
        using var _ = rig;
        rig.host.Step();
        var run = (AnimationClipNode)animator.LocomotionMixer!.GetInput(0)!;
        animator.SetTimeScale(0.5f);
        animator.Attack();
        float before = run.time;
        rig.host.Step(2);
        // Two frames of 0.1 s at half speed move the run clip by 0.1 s, while the attack below
        // moves by the full 0.2 s.
        Assert.Equal(before + 0.1f, run.time, 4);
        Assert.Equal(0.2f, animator.OneShotNode!.time, 4);
    }

    [Fact]
    public void Disabling_the_animator_destroys_its_graph()
    {
        var (rig, animator) = Enemy();
        using var _ = rig;
        rig.host.Step();
        // Held in a local because the property becomes null on disabling, and the graph itself is
        // still to be checked.
        var graph = animator.Graph!;
        animator.enabled = false;
        Assert.False(graph.IsValid);
        Assert.Null(animator.Graph);
    }

    [Fact]
    public void Soldier_cross_fades_to_battle_locomotion_in_a_quarter_second_and_key_O_toggles_it()
    {
        using var rig = new AnimationRig(frameTime: 0.025f);
        var soldier = rig.root.AddComponent<UnitAnimatorPlayer>();
        // The four locomotion poses use 10, 0, 20 and 4, so the hips' x tells the default set from
        // the battle set.
        soldier.defaultLocomotion = new() { runClip = AnimationRig.Info(AnimationRig.Pose("run", 10f)), idleClip = AnimationRig.Info(AnimationRig.Pose("idle", 0f)) };
        soldier.battleLocomotion = new() { runClip = AnimationRig.Info(AnimationRig.Pose("battle-run", 20f)), idleClip = AnimationRig.Info(AnimationRig.Pose("battle-idle", 4f)) };
        soldier.attackClip = AnimationRig.Info(AnimationRig.Pose("attack", -10f, loop: false));
        rig.root.SetActive(true);
        rig.host.Step();
        Assert.Equal(0f, rig.hips.localPosition.X, 3);

        soldier.BattleState = true;
        rig.host.Step(5);
        // 5 frames of 0.025 s make 0.125 s, half of the quarter-second fade; 5 more complete it.
        Assert.Equal(0.5f, soldier.BattleMix, 3);
        Assert.Equal(0.5f, soldier.LocomotionMixer!.GetInputWeight(1), 3);
        rig.host.Step(5);
        Assert.Equal(1f, soldier.BattleMix, 3);
        Assert.Equal(0f, soldier.LocomotionMixer.GetInputWeight(0), 3);
        // Speed is still 0, so the full battle mix shows the battle idle pose at x = 4.
        Assert.Equal(4f, rig.hips.localPosition.X, 2);

        soldier.Speed = 0.5f;
        rig.host.Step();
        Assert.Equal(0.595f, soldier.BattleSegment!.locomotionMixer.GetInputWeight(0), 3);
        // The default segment follows the speed too, although its weight is 0 here, so a fade back
        // starts from a matching run and idle blend.
        Assert.Equal(0.595f, soldier.DefaultSegment!.locomotionMixer.GetInputWeight(0), 3);

        bool pressO = true;
        // The lambda captures the variable itself, so clearing pressO after one step releases the
        // key and the state toggles once.
        DebugKeys.Use(key => key == 'O' && pressO);
        rig.host.Step();
        pressO = false;
        Assert.False(soldier.BattleState);
        // With the step that took the key press this makes 11 frames or 0.275 s, enough for the
        // whole fade back.
        rig.host.Step(10);
        Assert.Equal(0f, soldier.BattleMix, 3);

        soldier.Attack();
        // Checked without a step in between: Attack sets the playing flag and the counter at once.
        Assert.True(soldier.PlayingOneShotAnimation);
        Assert.Equal(1, soldier.AttacksPlayed);
    }
}

/*
 * Exercises the unit animation component on a small bone rig: which way the model faces while
 * walking, how the spine twists during an aim, and what the animator receives for death and
 * movement. The nested King fixture builds the rig, an idle pose and a forced target on the +Z
 * axis. Each test then sets a velocity or calls an attack or death method, and steps the rig's
 * host before reading the result. Facing and aiming are worked out over frames, so those values
 * mean something only after enough steps.
 */
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UnitAnimation;

public sealed class UnitAnimationTests
{
    /// <summary>
    /// Owns the rig and everything attached to it, so each test holds its king in a using
    /// declaration and the host ends with the test.
    /// </summary>
    private sealed class King : IDisposable
    {
        public King()
        {
            rig = new AnimationRig();
            movement = rig.root.AddComponent<FakeMovement>();
            health = rig.root.AddComponent<UnitHealth>();
            detection = rig.root.AddComponent<UnitTargetDetection>();
            // The full name is needed because this test namespace itself ends in UnitAnimation,
            // which hides the type of the same name.
            animation = rig.root.AddComponent<Crownhold.Game.Units.UnitAnimation>();
            animation.isPlayer = true;
            animation.unitHealth = health;
            animation.model = rig.animator.transform;
            // Order matters: the bones run from the lowest to the highest, and the twist grows
            // along the array.
            animation.spine = [rig.spine, rig.spine1, rig.spine2];
            animation.deathAnimationCount = 3;
            // The idle pose rests the spine every frame, as animation does before the aim turns it.
            var idle = new AnimationClip
            {
                assetPath = "idle",
                length = 1f,
                tracks =
                [
                    new BoneTrack { path = "mixamorig:Hips/mixamorig:Spine", rotationKeys = [new(0f, Vector3.Zero)] },
                    new BoneTrack { path = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1", rotationKeys = [new(0f, Vector3.Zero)] },
                    new BoneTrack { path = "mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/mixamorig:Spine2", rotationKeys = [new(0f, Vector3.Zero)] },
                ],
            };
            rig.animator.controller = new AnimatorController
            {
                parameters = [new() { name = "DeathId", type = AnimatorParameterType.Int }],
                states = [new() { name = "Idle", clip = idle }],
            };
            var target = new SceneObject("Target");
            target.transform.position = new Vector3(0, 0, 10);
            targetHealth = target.AddComponent<UnitHealth>();
            // Activation waits until the fields and the controller are set, so start-up code finds
            // a complete unit; the target is forced only afterwards.
            rig.root.SetActive(true);
            detection.SetForcedTarget(targetHealth);
        }

        public AnimationRig rig { get; }

        public FakeMovement movement { get; }

        public UnitHealth health { get; }

        public UnitHealth targetHealth { get; }

        public UnitTargetDetection detection { get; }

        public Crownhold.Game.Units.UnitAnimation animation { get; }

        public void Dispose() => rig.Dispose();
    }

    /// <summary>
    /// The target lies on +Z, so the sign of vz decides the case. For a retreat the expected facing
    /// is the reversed, normalised velocity: (1, -0.2) has length 1.0198 and gives (-0.9806,
    /// 0.1961).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0f, 1f)]
    [InlineData(0f, -1f, true, 0f, 1f)]
    [InlineData(-1f, -1f, true, 0.7071f, 0.7071f)]
    [InlineData(1f, -0.2f, true, -0.9806f, 0.1961f)]
    [InlineData(1f, 0.2f, false, 0.9806f, 0.1961f)]
    public void King_walks_backwards_facing_his_target_when_he_retreats(float vx, float vz, bool backwards, float fx, float fz)
    {
        using var king = new King();
        king.movement.velocity = new Vector3(vx, 0, vz);
        king.rig.host.Step(20);
        Assert.Equal(backwards, king.animation.LookingBackwards);
        var forward = king.animation.model!.forward;
        Assert.Equal(fx, forward.X, 2);
        Assert.Equal(fz, forward.Z, 2);
    }

    [Fact]
    public void Walking_towards_the_target_again_turns_the_king_to_his_walking_direction()
    {
        using var king = new King();
        king.movement.velocity = new Vector3(0, 0, -1);
        king.rig.host.Step(20);
        Assert.True(king.animation.LookingBackwards);
        // The z part is positive again, so the king is approaching although he moves mostly
        // sideways; his facing X becomes 1 / 1.118 = 0.894.
        king.movement.velocity = new Vector3(1, 0, 0.5f);
        king.rig.host.Step(20);
        Assert.False(king.animation.LookingBackwards);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 0.5f)).X, king.animation.model!.forward.X, 2);
    }

    [Fact]
    public void Model_turns_at_most_ten_times_rotation_speed_degrees_a_second()
    {
        using var king = new King();
        king.animation.rotationSpeed = 9f;
        king.movement.velocity = new Vector3(1, 0, 0);
        king.rig.host.Step(10);

        // 90 degrees a second, in each of the two aiming passes of a frame, for 10 frames of 1/60 s.
        float yaw = Rotations.ToEuler(king.animation.model!.rotation).Y;
        // The walking direction lies at 90 degrees, so a yaw of 30 shows a turn still held back by
        // the limit: 90 * 2 * 10 / 60.
        Assert.Equal(30f, yaw, 0);
    }

    [Fact]
    public void Drawing_twists_the_spine_progressively_to_the_target_and_relaxes_after_release()
    {
        using var king = new King();
        // Moves the target a quarter turn to the side, so a bone's forward X is the sine of its
        // twist: 0 at rest and 1 at the target.
        king.targetHealth.transform.position = new Vector3(10, 0, 0);
        king.rig.host.Step();
        king.animation.PlayerAttack();
        Assert.True(king.animation.Aiming);
        king.rig.host.Step(30);
        Assert.Equal(1f, king.animation.AimingWeight, 3);

        // The lowest bone keeps its pose, the highest looks at the target.
        Assert.Equal(1f, king.rig.spine2.forward.X, 2);
        Assert.Equal(0f, king.rig.spine.forward.X, 2);
        // The middle bone takes half of the 90 degrees, hence sin 45 = 0.707.
        Assert.Equal(MathF.Sin(MathF.PI / 4f), king.rig.spine1.forward.X, 2);

        king.animation.PlayerReleaseAttack();
        // The two checks, at 0.45 s and 0.55 s after the release, bracket the moment when aiming
        // ends; the weight fades after that.
        king.rig.host.StepSeconds(0.45f);
        Assert.True(king.animation.Aiming);
        king.rig.host.StepSeconds(0.1f);
        Assert.False(king.animation.Aiming);
        king.rig.host.StepSeconds(0.5f);
        Assert.True(king.animation.AimingWeight < 0.9f);
    }

    [Fact]
    public void Death_picks_each_death_animation_in_range()
    {
        using var king = new King();
        king.rig.host.Step();
        var seen = new HashSet<int>();
        // With three ids, 200 picks make it practically impossible to miss one by chance. The set
        // is sorted before the comparison because it keeps no order.
        for (int i = 0; i < 200; i++)
        {
            king.animation.Death();
            seen.Add(king.rig.animator.GetInteger("DeathId"));
        }

        Assert.Equal([0, 1, 2], seen.Order());
        // No frame has run since the last call, so the animator has had no chance to consume the
        // trigger.
        Assert.True(king.rig.animator.IsTriggerSet("Death"));
    }

    [Fact]
    public void Movement_speed_follows_the_velocity_along_the_body_forward()
    {
        using var king = new King();
        king.animation.isPlayer = false;
        // An unrotated model faces +Z, so walking along -Z counts as negative speed and walking
        // along X has no forward part.
        king.animation.model!.rotation = Quaternion.Identity;
        king.movement.velocity = new Vector3(0, 0, -3);
        king.rig.host.Step(10);
        // A velocity of -3 reads as -1, so the parameter is not the raw speed.
        Assert.Equal(-1f, king.rig.animator.GetFloat("MovementSpeed"), 3);
        king.movement.velocity = new Vector3(0.5f, 0, 0);
        king.rig.host.Step(10);
        Assert.Equal(0f, king.rig.animator.GetFloat("MovementSpeed"), 3);
    }
}

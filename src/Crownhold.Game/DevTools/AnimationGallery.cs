/*
 * Runs a scripted show over the bodies placed in a scene, with no input from a player. Start
 * collects one animator slot per entry of units, and Update feeds those animators speeds and
 * swings from the parallel arrays by index. The king's draw and release, the single fall of two
 * bodies and the repeated effects each follow their own timing within the same Update.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Fx;

namespace Crownhold.Game.Units;

/// <summary>
/// Development driver of the animation gallery scene: walks, swings and poses the bodies placed in
/// it, draws the king's bow, drops a ragdoll, sets one body alight and plays the death effects.
/// </summary>
[ContentType]
public sealed class AnimationGallery : Component
{
    public SceneObject[] units = [];

    /// <summary>Walking speed fed to each unit's animator (0 standing, 1 full run).</summary>
    public float[] speeds = [];

    public bool[] attacking = [];

    /// <summary>Seconds between swings of the attacking units.</summary>
    public float attackInterval = 1.4f;

    public SceneObject? king;
    public SceneObject? ragdoll;
    public SceneObject? burning;
    public Template? electrifiedSkeleton;
    public Template? iceBreak;

    private readonly List<IUnitAnimator?> animators = [];
    private float attackTimer;
    private float kingTimer;
    private float effectTimer = 0.5f;
    private bool felled;

    protected override void Start()
    {
        foreach (var unit in units)
        {
            // A unit without an animator still adds a null, so that an index means the same body
            // here as in units, speeds and attacking.
            animators.Add(unit?.GetComponentInChildren<IUnitAnimator>(includeInactive: true));
        }

        for (int i = 0; i < units.Length; i++)
        {
            // Only bodies with "Battle" in their name, in exactly that case, and with an entry in
            // speeds take the battle pose.
            if (units[i]?.GetComponent<UnitAnimatorPlayer>() is { } soldier && i < speeds.Length && units[i].name.Contains("Battle", StringComparison.Ordinal))
            {
                soldier.BattleState = true;
            }
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // The timer starts at 0, so the first frame already swings; the attacking units share it
        // and swing together.
        attackTimer -= dt;
        bool swing = attackTimer <= 0f;
        if (swing)
        {
            attackTimer = attackInterval;
        }

        for (int i = 0; i < animators.Count; i++)
        {
            if (animators[i] is not { } animator)
            {
                continue;
            }

            animator.Speed = i < speeds.Length ? speeds[i] : 0f;
            if (swing && i < attacking.Length && attacking[i])
            {
                animator.Attack();
            }
        }

        DriveKing(dt);
        if (!felled && Time.timeSinceLevelLoad > 0.8f)
        {
            felled = true;
            Fell(ragdoll, new Vector3(0, 20, 90));
            Fell(burning, new Vector3(-70, 20, 0));
            if (burning?.transform.Find(UnitHealth.BurnTrailBone) is { } hips)
            {
                EffectsManager.Instance?.SpawnFireTrail(hips);
            }
        }

        effectTimer -= dt;
        if (effectTimer <= 0f)
        {
            effectTimer = 2.5f;
            if (electrifiedSkeleton is not null)
            {
                World.Spawn(electrifiedSkeleton, transform.position + new Vector3(-4f, 0f, -0.5f), Quaternion.Identity);
            }

            if (iceBreak is not null)
            {
                World.Spawn(iceBreak, transform.position + new Vector3(5.5f, 0.9f, -0.5f), Quaternion.Identity);
            }
        }
    }

    private void DriveKing(float dt)
    {
        if (king?.GetComponent<UnitAnimation>() is not { } animation)
        {
            return;
        }

        float before = kingTimer;
        kingTimer = (kingTimer + dt) % 2f;
        // A new cycle begins when the timer wraps, such as 1.99 + 0.02 giving 0.01, or when a
        // first step of at least 0.01 leaves exactly 0.
        if (before > kingTimer || (before < 0.01f && kingTimer >= 0.01f && before == 0f))
        {
            animation.PlayerAttack();
        }

        // Testing both sides of 1.2 makes the release come only on the frame that crosses it, such
        // as 1.19 to 1.21.
        if (before < 1.2f && kingTimer >= 1.2f)
        {
            animation.PlayerReleaseAttack();
        }
    }

    private static void Fell(SceneObject? unit, Vector3 force)
    {
        if (unit?.GetComponent<RagdollController>() is not { } body)
        {
            return;
        }

        if (unit.GetComponent<UnitAnimator>() is { } animator)
        {
            animator.Speed = 0f;
        }

        body.EnableRagdoll(true, false);
        body.AddForce(force, unit.transform.position + new Vector3(0, 1.3f, 0));
        // The torque is a tenth of the force's length: (0, 20, 90) is about 92.2 long and gives
        // about 9.2.
        body.AddKillTorque(5f * force.Length() * 0.02f);
    }
}

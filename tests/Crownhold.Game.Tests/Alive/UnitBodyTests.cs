/*
 * Follows shipped units through a whole life: walking under an animation graph, falling as a
 * ragdoll, dropping gear, sinking and being destroyed. The long test is one timeline, in which
 * each stage relies on the simulated time spent before it, so a changed step length shifts the
 * checks after it. A second test covers deaths that replace the body with an effect. Pose, Changed
 * and TopOfBody turn the transform tree into something that can be compared.
 */
using System.Numerics;
using Crownhold.Engine.Animation;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Audio;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Alive;

/// <summary>The shipped unit templates as living bodies: they animate, fall limp, shed their gear and sink away.</summary>
public sealed class UnitBodyTests : IDisposable
{
    /// <summary>
    /// The path starts at the unit's root; Find must succeed for each template in Units, so they
    /// share this rig naming.
    /// </summary>
    private const string HipsPath = "model_pivot/mixamorig:Hips";

    private readonly BattlefieldFixture battlefield = new();

    private GameHost host => battlefield.host;

    public void Dispose() => battlefield.Dispose();

    /// <summary>
    /// Each unit comes with its expected height in world units, which the body check uses with a
    /// tolerance.
    /// </summary>
    public static TheoryData<string, float> Units => new()
    {
        { "grunt", 1.6f },
        { "raider", 1.4f },
        { "archer", 1.6f },
        { "wisp", 1.2f },
        { "brute", 2.4f },
        { "boss", 3.5f },
        { "soldier-1", 1.7f },
        { "soldier-2", 1.7f },
        { "soldier-3", 1.7f },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void A_unit_walks_animated_then_falls_limp_drops_its_gear_and_sinks_away(string unit, float height)
    {
        var obj = Spawn(unit, Vector3.Zero);
        var animator = obj.GetComponentInChildren<Animator>()!;
        var hips = obj.transform.Find(HipsPath)!;
        host.Step();
        var weapon = obj.GetComponent<UnitAttack>()!.Weapon!;

        // The graph drives the rig: idle and run poses differ, the walk is blended by the agent's speed.
        var graph = obj.GetComponent<UnitAnimator>()?.Graph ?? obj.GetComponent<UnitAnimatorPlayer>()!.Graph;
        Assert.True(graph is { IsValid: true }, $"{unit} has a playing animation graph");
        // A unit carries one of two animation components, and both expose their speed through
        // IUnitAnimator, so the rest of the test needn't tell them apart.
        var animatorOwner = (IUnitAnimator?)obj.GetComponent<UnitAnimator>() ?? obj.GetComponent<UnitAnimatorPlayer>()!;
        // Taken before the move order, so that the comparison is between standing and running.
        var rest = Pose(obj);
        obj.GetComponent<UnitMovement>()!.MoveTo(new Vector3(0f, 0f, 10f));
        host.StepSeconds(0.5f);
        Assert.True(animatorOwner.Speed > 0.5f, $"{unit} tells its animation it runs ({animatorOwner.Speed})");
        Assert.True(Changed(rest, Pose(obj)), $"{unit}'s running clip moves its bones");
        obj.GetComponent<UnitMovement>()!.StopMoving();

        // The body has the unit's height from the feet up (a wisp floats above its pivot).
        float top = TopOfBody(obj);
        // A flyer's body starts 1 above its pivot. A grunt of 1.6 must end between 1.36 and 2.08,
        // a flying unit of 1.2 between 2.2 - 0.18 = 2.02 and 2.56.
        float bottom = obj.GetComponent<FlyingNavigation>() is null ? 0f : 1f;
        Assert.InRange(top, bottom + (0.85f * height), bottom + (1.3f * height));

        var ragdoll = obj.GetComponent<RagdollController>()!;
        var unitComponent = obj.GetComponent<Unit>()!;
        Assert.False(ragdoll.IsRagdollEnabled);
        // Counted while the unit lives, so that more bodies after death can only be the gear.
        int bones = ragdoll.Bodies.Count;
        Assert.True(bones >= 6, $"{unit} has its physics bones ({bones})");
        // The weapon comes off with the piece of gear that holds it, whole, and keeps its place in it.
        var weaponPiece = Assert.Single(ragdoll.Attachments, a => weapon.transform == a.transform || weapon.transform.IsChildOf(a.transform)).transform;

        Kill(obj, DeathEffect.None);
        host.Step();
        Assert.True(ragdoll.IsRagdollEnabled);
        // The animator must be off, or it would go on writing the bone poses that the physics now
        // moves.
        Assert.False(animator.enabled);
        Assert.True(ragdoll.Bodies.Count > bones, "the gear falls as bodies of its own");
        Assert.NotNull(weaponPiece.sceneObject.GetComponent<Rigidbody>());
        var hipsAtDeath = hips.position;
        host.StepSeconds(1f);
        Assert.NotEqual(hipsAtDeath, hips.position);

        // After the lie-in the body stops being physical, sinks and is gone.
        host.StepSeconds(unitComponent.timeToHide - 1f + 0.2f);
        // The waits add up to timeToHide plus 0.2 seconds since death. With a timeToHide of 5,
        // this check falls at about 5.2, the sinking check at 7.2 and the destroyed check at 9.7.
        Assert.False(ragdoll.IsRagdollEnabled);
        float y = obj.transform.position.Y;
        host.StepSeconds(0.4f * unitComponent.timeToHide);
        Assert.True(obj.transform.position.Y < y - 0.1f, $"{unit} sinks");
        host.StepSeconds(0.5f * unitComponent.timeToHide);
        Assert.True(obj.IsDestroyed, $"{unit} is destroyed once sunk");
    }

    [Theory]
    [InlineData(DeathEffect.IceBreak, "Ice")]
    [InlineData(DeathEffect.ElectrifiedSkeleton, "Skeleton")]
    public void Freezing_and_electric_deaths_hide_the_body_behind_their_effect(DeathEffect effect, string effectName)
    {
        var obj = Spawn("grunt", Vector3.Zero);
        host.Step();
        // Taken with the unit already in the scene, so only something added by the death can raise
        // it.
        var before = host.activeScene.RootObjects.Count;

        Kill(obj, effect);
        host.Step();

        Assert.False(obj.GetComponent<RagdollController>()!.IsRagdollEnabled);
        // Hidden means that the renderers are off; the ragdoll must stay off too, as nobody would
        // see it.
        Assert.All(obj.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
        Assert.True(host.activeScene.RootObjects.Count > before, $"the {effectName} effect is spawned");
    }

    private SceneObject Spawn(string unit, Vector3 at) => battlefield.Spawn("units/" + unit, at);

    private static void Kill(SceneObject obj, DeathEffect effect) => BattlefieldFixture.Kill(obj, new Vector3(0f, 0f, -20f), effect);

    /// <summary>
    /// Gathers the local rotations under the model depth first, parent before children. Local
    /// values leave out the unit's own travel, so walking alone doesn't count as a changed pose.
    /// </summary>
    private static List<Quaternion> Pose(SceneObject obj)
    {
        var pose = new List<Quaternion>();
        Collect(obj.transform.Find("model_pivot")!, pose);
        return pose;

        static void Collect(Transform t, List<Quaternion> pose)
        {
            pose.Add(t.localRotation);
            foreach (var child in t.Children)
            {
                Collect(child, pose);
            }
        }
    }

    /// <summary>
    /// Pairs the bones by position in the lists, so both poses must come from the same unit. The
    /// dot product of unit quaternions is the cosine of half the angle between them; below 0.999
    /// means a turn of more than about 5 degrees.
    /// </summary>
    private static bool Changed(List<Quaternion> a, List<Quaternion> b) =>
        a.Zip(b).Any(p => Quaternion.Dot(p.First, p.Second) < 0.999f);

    private static float TopOfBody(SceneObject obj)
    {
        float top = float.MinValue;
        foreach (var renderer in obj.transform.Find("model_pivot")!.sceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var t = renderer.transform;
            // Takes a part as one unit tall before scaling and centred on its transform: at height
            // 1.5 with scale 0.4 it reaches 1.7.
            top = MathF.Max(top, t.position.Y + (0.5f * t.lossyScale.Y));
        }

        return top;
    }
}

/*
 * Flies real arrows through a headless combat scene and checks their pace, lifetime, hits,
 * piercing and sticking. Each test builds victims, adjusts an arrow template, fires it and lets
 * simulated time pass before it looks at health, events or the arrow's existence. Victims start
 * with 100 health and a template that sets no damage takes 5, which is where the repeated 95 comes
 * from.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

public sealed class ArrowTests : IDisposable
{
    private readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void An_arrow_of_pace_three_advances_its_path_about_2_76_per_second()
    {
        // A target with no collider: nothing to hit, the arrow just flies.
        var target = scene.Victim("Dummy", new Vector3(10f, 0f, 0f), more: o => o.GetComponent<CapsuleCollider>()!.enabled = false);
        var template = CombatScene.ArrowTemplate(a => a.aimingForPivot = true);
        // Start and pivot lie ten units apart at one height, the same arc that the flight path
        // tests work out by hand.
        var arrow = scene.Fire(template, Vector3.Zero, target);
        scene.host.Step(60);

        // One frame adds about 2.76 / 60 = 0.046, more than the tolerance, so an arrow that is a
        // single frame early or late fails here.
        Assert.Equal(2.76f, arrow.T, 0.03f);
    }

    [Fact]
    public void An_arrow_that_hits_nothing_is_removed_once_its_path_parameter_reaches_ten()
    {
        var target = scene.Victim("Dummy", new Vector3(10f, 0f, 0f), more: o => o.GetComponent<CapsuleCollider>()!.enabled = false);
        var arrow = scene.Fire(CombatScene.ArrowTemplate(a => a.aimingForPivot = true), Vector3.Zero, target);
        // After 3.4 s the parameter is about 9.4, still below ten; 0.3 s later it is about 10.2.
        scene.Seconds(3.4f);
        Assert.True(World.Exists(arrow.sceneObject));
        scene.Seconds(0.3f); // 10 / 2.76 = 3.62 s of flight
        Assert.False(World.Exists(arrow.sceneObject));
    }

    [Fact]
    public void A_hit_damages_once_with_the_owner_and_removes_an_arrow_with_no_bone_to_stick_in()
    {
        // This victim has no collider on the ragdoll layer, so the arrow finds no bone and is
        // removed on the hit.
        var victim = scene.Victim("Orc", new Vector3(8f, 0f, 0f));
        var owner = new SceneObject("Archer");
        var hits = new List<IDamagable?>();
        var template = CombatScene.ArrowTemplate(a =>
        {
            a.damage = 7f;
            a.deathEffect = DeathEffect.IceBreak;
        });
        var received = new List<DamageInfo>();
        victim.OnDamage += received.Add;
        var arrow = scene.Fire(template, new Vector3(0f, 1f, 0f), victim, owner);
        // Subscribing after the launch misses nothing, because no frame has run yet.
        arrow.OnHit += hits.Add;
        scene.Seconds(2f);

        var blow = Assert.Single(received);
        Assert.Equal(7f, blow.damage);
        Assert.Same(owner, blow.owner);
        Assert.Equal(DeathEffect.IceBreak, blow.deathEffect);
        Assert.Same(victim, Assert.Single(hits));
        Assert.False(World.Exists(arrow.sceneObject));
    }

    [Fact]
    public void An_arrow_passes_through_colliders_without_a_damage_receiver()
    {
        // The wall is on a layer in the arrow's collision mask and spans y -1 to 3 and z -2 to 2
        // across the path. The queries can therefore find it, and only the lack of a damage
        // receiver lets the arrow through.
        scene.Wall(new Vector3(4f, 1f, 0f), new Vector3(0.3f, 4f, 4f));
        var victim = scene.Victim("Orc", new Vector3(8f, 0f, 0f));
        scene.Fire(CombatScene.ArrowTemplate(a => a.pathAngle = 10f), new Vector3(0f, 1f, 0f), victim);
        scene.Seconds(2f);

        Assert.Equal(95f, victim.CurrentHealth);
    }

    [Fact]
    public void A_piercing_arrow_hits_each_victim_on_its_line_once()
    {
        // Three bodies close together: the arrow is inside each of them for several frames.
        var near = scene.Victim("Near", new Vector3(5f, 0f, 0f));
        // The capsules have radius 0.4, so this one covers x 5.1 to 5.9 and overlaps the first,
        // which ends at 5.4. The arrow can touch both in one frame.
        var middle = scene.Victim("Middle", new Vector3(5.5f, 0f, 0f));
        var far = scene.Victim("Far", new Vector3(9f, 0f, 0f));
        var template = CombatScene.ArrowTemplate(a =>
        {
            a.pierce = true;
            a.pathType = Arrow.PathType.Straight;
            a.speed = 6f;
        });
        // Aimed at the nearest body, the arrow still reaches the one at x = 9 because a straight
        // path is not clamped at its target.
        var arrow = scene.Fire(template, new Vector3(0f, 0.8f, 0f), near);
        scene.Seconds(3f);

        Assert.Equal(95f, near.CurrentHealth);
        Assert.Equal(95f, middle.CurrentHealth);
        Assert.Equal(95f, far.CurrentHealth);
        // The arrow remembers whom it has pierced; without that, every frame inside a body would
        // cost it another 5 health.
        Assert.Equal(3, arrow.PierceHittedObjects.Count);
    }

    [Fact]
    public void A_stuck_arrow_follows_its_bone_settles_its_wiggle_hides_with_its_unit_and_goes_with_the_bone()
    {
        SceneObject? bone = null;
        // The bone is added while the victim is still inactive. It needs the ragdoll layer and a
        // collider, since the arrow looks for a place to stick through its ragdoll mask.
        var victim = scene.Victim("Orc", new Vector3(8f, 0f, 0f), health: 100f, more: o =>
        {
            o.AddComponent<Unit>();
            bone = new SceneObject("mixamorig:Spine", o) { layer = CombatScene.RagdollLayer };
            bone.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            bone.AddComponent<SphereCollider>().radius = 0.5f;
        });
        var template = CombatScene.ArrowTemplate(a =>
        {
            a.pathAngle = 10f;
            a.damage = 10f;
            a.deathEffect = DeathEffect.IceBreak;
        });
        // The trail and the shaft go on the template before the launch, so that the launched arrow
        // carries them.
        template.root.AddComponent<TrailRenderer>();
        var mesh = new SceneObject("Shaft", template.root).AddComponent<MeshRenderer>();
        mesh.primitive = PrimitiveType.Cylinder;
        var arrow = scene.Fire(template, new Vector3(0f, 1f, 0f), victim);
        scene.host.RunUntil(() => arrow.IsAttached, 3f);

        Assert.Same(bone!.transform, arrow.AttachedTransform);
        Assert.False(arrow.GetComponent<TrailRenderer>()!.emitting);
        scene.Seconds(0.8f);
        Assert.True(Rotations.Angle(Quaternion.Identity, arrow.WiggleRotation) < 10f, "the wiggle fades out within 0.7 s");

        // Measured only after the wiggle has settled, otherwise its remaining motion could exceed
        // the 0.05 allowed below.
        var offset = arrow.transform.position - bone.transform.position;
        victim.transform.position += new Vector3(0f, 0f, 3f);
        scene.host.Step();
        Assert.True(Vector3.Distance(offset, arrow.transform.position - bone.transform.position) < 0.05f, "the arrow follows the bone");

        // A killing blow that shatters the body hides it, and the arrow with it.
        victim.TakeDamage(new DamageInfo { damage = 500f, deathEffect = DeathEffect.IceBreak }, Vector3.UnitX, false);
        // No step comes between the blow and this check, so the renderer has to go dark within the
        // damage call itself.
        Assert.False(arrow.GetComponentInChildren<MeshRenderer>()!.enabled);

        World.Destroy(bone);
        scene.host.Step(2);
        Assert.False(World.Exists(arrow.sceneObject));
    }
}

/*
 * Sets up a small world for unit tests: a host with one scene, physics, a square of walkable
 * ground, and helpers that put units and targets on it. Units come from UnitBuilder, while a
 * target is just a capsule with health, so it stays where a test puts it. Spawned objects belong
 * to the fixture's host, which the tests step themselves and which goes away with Dispose.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Game.Units;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.UnitTests;

/// <summary>A headless scene with physics, optional walkable ground, and units built in code.</summary>
public sealed class UnitFixture : IDisposable
{
    /// <summary>
    /// The type argument is needed to name the constant but does not change its value.
    /// </summary>
    public const int EnemyLayer = UnitBuilder<Enemy>.EnemyLayer;
    public const int SoldierLayer = UnitBuilder<Enemy>.SoldierLayer;

    public readonly GameHost host = new();

    /// <summary>
    /// A size of zero or less leaves the scene without walkable ground.
    /// </summary>
    public UnitFixture(float groundSize = 40f)
    {
        host.NewScene("Units");
        host.runtime.GetSystem<PhysicsWorld>();
        if (groundSize > 0f)
        {
            var ground = new SceneObject("Ground");
            ground.AddComponent<NavArea>().size = new Vector2(groundSize, groundSize);
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>A complete unit (health, detection, movement, agent, attack, capsule) at a point facing +z.</summary>
    public static SceneObject BuildUnit<TUnit>(SceneObject obj, Action<TUnit>? setup = null, float health = 50f, int layer = EnemyLayer)
        where TUnit : Unit, new() =>
        new UnitBuilder<TUnit> { setup = setup, health = health, layer = layer }.Build(obj);

    /// <summary>
    /// World.Spawn takes no host, so the fixture's runtime is made current first. The setup runs
    /// while the template builds the object, after the parts are added, so its settings are in
    /// place before this returns.
    /// </summary>
    public TUnit Spawn<TUnit>(Vector3 at, Action<TUnit>? setup = null, float health = 50f, int layer = EnemyLayer)
        where TUnit : Unit, new()
    {
        host.runtime.MakeCurrent();
        var template = new Template(typeof(TUnit).Name, o => BuildUnit(o, setup, health, layer));
        return World.Spawn(template, at, Quaternion.Identity).GetComponent<TUnit>()!;
    }

    /// <summary>A standing target: a health with a capsule and no brain.</summary>
    public UnitHealth Target(Vector3 at, float radius = 0.5f, int layer = SoldierLayer, float health = 100f)
    {
        host.runtime.MakeCurrent();
        return World.Spawn(new Template("target", obj => BuildTarget(obj, radius, layer, health)), at, Quaternion.Identity).GetComponent<UnitHealth>()!;
    }

    /// <summary>
    /// With height 2 and centre at 1, the capsule stands on the object's origin. The zero offset
    /// puts the aim point at the feet, so distances in the tests are measured along the ground.
    /// </summary>
    public static void BuildTarget(SceneObject obj, float radius, int layer, float health)
    {
        obj.layer = layer;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = 2f;
        capsule.center = new Vector3(0, 1, 0);
        var h = obj.AddComponent<UnitHealth>();
        h.defaultHealth = health;
        h.centerOffset = Vector3.Zero;
    }

    /// <summary>
    /// One million damage is far above the default healths of 50 and 100, so a single hit kills
    /// through the ordinary damage path, events and death effect included.
    /// </summary>
    public static void Kill(IDamagable health, DeathEffect effect = DeathEffect.None) =>
        health.TakeDamage(new DamageInfo { damage = 1e6f, deathEffect = effect, force = new Vector3(0, 0, 1) }, Vector3.UnitZ, false);
}

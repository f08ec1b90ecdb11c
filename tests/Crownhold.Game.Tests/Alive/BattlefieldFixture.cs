/*
 * Builds one host with a physics world, solid ground, a walkable area and a sound manager, on
 * which tests spawn unit templates and kill them. The constructor makes the scene first, since the
 * objects after it are meant to land there. Spawn places a template on this field, Kill deals a
 * lethal hit, and Dispose ends the host, so a fixture serves one test.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Physics;
using Crownhold.Game.Audio;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Alive;

/// <summary>Flat, solid ground with the game's physics layers, for the shipped unit templates to live and die on.</summary>
public sealed class BattlefieldFixture : IDisposable
{
    public BattlefieldFixture(int seed = 5)
    {
        host = new GameHost(seed);
        host.NewScene("Field");
        var physics = host.runtime.GetSystem<PhysicsWorld>();
        physics.ApplySettings(Db.Get<PhysicsConfig>("physics")!.settings!);
        var ground = new SceneObject("Ground") { layer = 8 };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, where units are
        // spawned.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        new SceneObject("Walkable").AddComponent<NavArea>().size = new Vector2(80f, 80f);
        new SceneObject("Sounds").AddComponent<SoundManager>();
    }

    public GameHost host { get; }

    public static ContentDatabase Db => KingdomScenario.Content;

    public void Dispose() => host.Dispose();

    public SceneObject Spawn(string template, Vector3 at, Quaternion? rotation = null)
    {
        // World.Spawn is static and is given no host, so this host's runtime must be current
        // first.
        host.runtime.MakeCurrent();
        return World.Spawn(Db.Get<Template>("templates/" + template)!, at, rotation ?? Quaternion.Identity);
    }

    /// <summary>A killing blow from the front with the given push.</summary>
    public static void Kill(SceneObject unit, Vector3 force, DeathEffect effect = DeathEffect.None)
    {
        var health = unit.GetComponent<UnitHealth>()!;
        var blow = new DamageInfo
        {
            damage = health.CurrentHealth + 1f,
            force = force,
            point = unit.transform.position + new Vector3(0f, 1f, 0f),
            deathEffect = effect,
        };
        // Normalizing a zero vector gives NaN, so a blow without force takes +Z; a force of (0, 0,
        // -30) gives (0, 0, -1).
        health.TakeDamage(blow, force.LengthSquared() > 0f ? Vector3.Normalize(force) : Vector3.UnitZ, false);
    }
}

/*
 * Checks which sounds attacks and impacts trigger, and how often. HandAttack raises the attack
 * events on demand and Post takes damage without being a unit, so tests can drive the sound
 * components directly. Results are read from the sound manager's children, where each sound that
 * was played has an object holding its audio sources.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Game.Audio;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Attacks;

/// <summary>An attack cycle driven by hand.</summary>
public sealed class HandAttack : Component, IUnitAttack
{
    public event Action? OnStartAttack;

    public event Action? OnAttack;

    /// <summary>
    /// Raises the event at once and does nothing without subscribers, so a sound component must
    /// have subscribed before the call.
    /// </summary>
    public void Draw() => OnStartAttack?.Invoke();

    public void Release() => OnAttack?.Invoke();
}

/// <summary>A damage receiver that is not a unit: a stand-in for a building.</summary>
public sealed class Post : Component, IDamagable
{
    public event Action<DamageInfo>? OnDamage;

    public event Action<HealthInfo>? OnHealthUpdated;

    public event Action<DamageInfo>? OnDeath;

    public float MaxHealth => 100f;

    public float CurrentHealth { get; private set; } = 100f;

    public bool IsAlive => true;

    /// <summary>
    /// Health drops before the events go out, so handlers read the new value. It is not clamped at
    /// zero and the post never dies; reading OnDeath merely counts as a use of an event that is
    /// never raised.
    /// </summary>
    public void TakeDamage(DamageInfo damage, Vector3 direction, bool isGetColorImpact)
    {
        CurrentHealth -= damage.damage;
        OnDamage?.Invoke(damage);
        OnHealthUpdated?.Invoke(new HealthInfo(MaxHealth, CurrentHealth));
        _ = OnDeath;
    }
}

public sealed class EmitterTests : IDisposable
{
    private readonly CombatScene scene = new();
    private readonly SoundManager manager;

    /// <summary>
    /// The scene field is initialised before this body runs, so a current host already exists for
    /// the manager's object.
    /// </summary>
    public EmitterTests() => manager = new SceneObject("Sounds").AddComponent<SoundManager>();

    public void Dispose() => scene.Dispose();

    private static SoundData Sound(string name, float length = 0.5f) => new()
    {
        assetPath = "data/sounds/" + name,
        clips = [AudioClip.Silence(name, length, 1000)],
        count = new IntPair(20, 20),
    };

    /// <summary>How many times the sound has been played so far.</summary>
    private int Plays(SoundData sound) =>
        manager.transform.Find(sound.name)?.sceneObject.GetComponent<SoundObject>()?.Sources.Sum(s => s.generation) ?? 0;

    /// <summary>
    /// A sound that was never played has no child under the manager; the null chain turns that into
    /// false here and into 0 in Plays.
    /// </summary>
    private bool Playing(SoundData sound) =>
        manager.transform.Find(sound.name)?.sceneObject.GetComponent<SoundObject>()?.Sources.Any(s => s.isPlaying) ?? false;

    [Fact]
    public void A_release_stops_the_draw_sound_and_an_interrupted_draw_plays_on()
    {
        // At two seconds the clip outlasts both waits below, so silence after the release means it
        // was stopped, not that it ran out.
        var draw = Sound("draw", 2f);
        var release = Sound("release");
        var obj = new SceneObject("King");
        var attack = obj.AddComponent<HandAttack>();
        var sounds = obj.AddComponent<BowSounds>();
        sounds.loading = draw;
        sounds.release = release;
        // One frame lets the sound component start up and subscribe before the first draw.
        scene.host.Step();

        attack.Draw();
        scene.Seconds(0.5f);
        attack.Release();
        Assert.False(Playing(draw));
        Assert.Equal(1, Plays(release));

        attack.Draw();
        scene.Seconds(1f);
        Assert.True(Playing(draw)); // the draw was never released: it runs to its end
    }

    [Fact]
    public void Melee_weapons_sound_only_their_wind_up()
    {
        var swing = Sound("swing");
        var blow = Sound("blow");
        var obj = new SceneObject("Sword");
        var sword = obj.AddComponent<MeleeWeapon>();
        var sounds = obj.AddComponent<WeaponSounds>();
        sounds.onStartAttack = swing;
        // Set on purpose although it must stay silent: with no sound assigned, a count of zero
        // would prove nothing.
        sounds.onAttack = blow;
        scene.host.Step();

        sword.StartAttack(0.3f);
        sword.Attack(null);

        Assert.Equal(1, Plays(swing));
        Assert.Equal(0, Plays(blow));
    }

    [Fact]
    public void Impact_sounds_play_default_always_flesh_on_units_wood_on_the_rest_once_per_pierced_victim()
    {
        var flesh = Sound("flesh");
        var wood = Sound("wood");
        var thud = Sound("thud");
        var template = CombatScene.ArrowTemplate(a =>
        {
            a.pierce = true;
            a.pathType = Arrow.PathType.Straight;
            a.speed = 6f;
        });
        var impact = template.root.AddComponent<ProjectileImpactSounds>();
        impact.fleshSounds = flesh;
        impact.woodSounds = wood;
        impact.defaultSounds = thud;
        // Two units and one post stand along the line of a piercing arrow, so the default sound is
        // due three times, flesh twice and wood once.
        var orc = scene.Victim("Orc", new Vector3(4f, 0f, 0f));
        scene.Victim("Orc2", new Vector3(4.4f, 0f, 0f));
        var postObject = new SceneObject("Post") { layer = CombatScene.EnemiesLayer };
        postObject.transform.position = new Vector3(7f, 0f, 0f);
        var box = postObject.AddComponent<Crownhold.Engine.Physics.BoxCollider>();
        // Tall and wide enough (y -3 to 3, z -1.5 to 1.5) that the arrow's height and aim do not
        // matter.
        box.size = new Vector3(1f, 6f, 3f);
        var post = postObject.AddComponent<Post>();
        // The post is built by hand, without the Victim helper, so its collider has to be synced
        // here.
        Crownhold.Engine.Physics.Physics.SyncTransforms();
        scene.Fire(template, new Vector3(0f, 0.8f, 0f), orc);
        scene.Seconds(2f);

        Assert.Equal(2, Plays(flesh));
        Assert.Equal(1, Plays(wood));
        Assert.Equal(3, Plays(thud));
        Assert.Equal(95f, post.CurrentHealth);

        // The counts carry on from the first arrow: the blast raises the default sound from 3 to 4
        // and leaves flesh at 2.
        var blast = CombatScene.ArrowTemplate(a => a.damageArea = 1f);
        var blastSounds = blast.root.AddComponent<ProjectileImpactSounds>();
        blastSounds.fleshSounds = flesh;
        blastSounds.defaultSounds = thud;
        scene.Fire(blast, Vector3.Zero, scene.Victim("Far", new Vector3(0f, 0f, 8f)));
        scene.Seconds(2f);
        Assert.Equal(4, Plays(thud));
        Assert.Equal(2, Plays(flesh)); // a blast plays only the default sound
    }
}

/*
 * Checks that shots and footsteps on bows and bodies reach the sound system, and that a sound's
 * overlap window lasts as long as its longest clip. Tests spawn units or build a bow, step the
 * host, and then look through the scene's SoundObjects for the sources of one SoundData. Plays
 * counts what has been started and Playing tells what is sounding now. The two tests of draws
 * being cut share AssertReleasesCutTheDraw, and the last test walks the templates in content
 * without running a scene.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Game.Audio;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Alive;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Audio;

/// <summary>The sound emitters as they sit on the shipped bodies and bows, and the overlap window they play through.</summary>
public sealed class EmitterWiringTests
{
    private static SoundData Real(string name) => BattlefieldFixture.Db.Get<SoundData>("data/sounds/" + name)!;

    /// <summary>
    /// Sound objects are matched to the sound with ==, and inactive ones are included, so a source
    /// still counts when its object is switched off.
    /// </summary>
    private static IEnumerable<SoundObject.Source> Sources(SoundData sound) =>
        SceneQuery.FindAll<SoundObject>(includeInactive: true).Where(o => o.SoundData == sound).SelectMany(o => o.Sources);

    /// <summary>
    /// A source raises its generation by one with each play, so the sum counts the plays started,
    /// finished ones included. Two plays on one source and one on another give 2 + 1 = 3.
    /// </summary>
    private static int Plays(SoundData sound) => Sources(sound).Sum(s => s.generation);

    private static bool Playing(SoundData sound) => Sources(sound).Any(s => s.isPlaying);

    [Fact]
    public void The_overlap_window_stays_open_until_the_longest_clip_started_in_it_has_ended()
    {
        using var field = new BattlefieldFixture();
        var horn = new AudioClip[] { AudioClip.Silence("long", 2f, 1000), AudioClip.Silence("short", 0.1f, 1000) };
        // A count of (1, 1) allows one play per window. That makes the manager a probe: a null
        // source means the window is still open, a set one that it has closed.
        var sound = new SoundData { assetPath = "data/sounds/horn", clips = [.. horn], count = new IntPair(1, 1) };
        var manager = SceneQuery.FindFirst<SoundManager>()!;
        // This play opens the window and creates the sound object that the next line looks up.
        Assert.NotNull(manager.PlaySound(sound, Vector3.Zero).source);
        var sounds = SceneQuery.FindAll<SoundObject>(includeInactive: true).Single(o => o.SoundData == sound);

        // Plays of the short clip after a long one must not close the window early.
        bool longPlayed = false;
        // Playing on the sound object itself goes past the manager's count limit, so clips can be
        // piled up in one window. The loop ends at the first short clip that follows a long one,
        // the order in which a window timed by the latest clip would close too soon.
        for (int i = 0; i < 64; i++)
        {
            var clip = sounds.PlaySound(Vector3.Zero).audioSource.clip!;
            longPlayed |= clip == horn[0];
            if (longPlayed && clip == horn[1])
            {
                break;
            }
        }

        // After 0.5 s the short clip of 0.1 s is over but the long one of 2 s is not, so the play
        // is refused. After 0.5 + 1.6 = 2.1 s both have ended and the next play passes.
        field.host.StepSeconds(0.5f);
        Assert.Null(manager.PlaySound(sound, Vector3.Zero).source);
        field.host.StepSeconds(1.6f);
        Assert.NotNull(manager.PlaySound(sound, Vector3.Zero).source);
    }

    [Fact]
    public void A_bow_with_weapon_sounds_plays_its_wind_up_and_its_release()
    {
        using var field = new BattlefieldFixture();
        var draw = Real("bow-draw");
        var release = Real("bow-release");
        var obj = new SceneObject("Bow");
        var bow = obj.AddComponent<RangedWeapon>();
        bow.shouldScale = false;
        var sounds = obj.AddComponent<WeaponSounds>();
        sounds.onStartAttack = draw;
        sounds.onAttack = release;
        field.host.Step();

        bow.StartAttack(0.5f);
        // The shot has no target, and the release must sound all the same.
        bow.Attack(null);
        Assert.Equal(1, Plays(draw));
        Assert.Equal(1, Plays(release));
    }

    [Theory]
    [InlineData("grunt")]
    [InlineData("raider")]
    [InlineData("brute")]
    [InlineData("soldier-1")]
    public void A_running_body_sounds_its_footsteps(string unit)
    {
        using var field = new BattlefieldFixture();
        var obj = field.Spawn("units/" + unit, Vector3.Zero);
        field.host.Step();
        obj.GetComponent<UnitMovement>()!.MoveTo(new Vector3(0f, 0f, 20f));
        field.host.StepSeconds(2.5f);
        // Generations are summed, so two steps played one after the other on the same source count
        // as two.
        Assert.True(Plays(Real("footstep")) >= 2, $"{unit} ran 2.5 s and was heard {Plays(Real("footstep"))} times");
    }

    [Theory]
    [InlineData("archer", "soldier-1")]
    [InlineData("soldier-3", "grunt")]
    public void A_units_bow_release_cuts_its_draw_short(string unit, string foe)
    {
        using var field = new BattlefieldFixture();
        var archer = field.Spawn("units/" + unit, Vector3.Zero);
        // The foe stands 4 units away, turned half a circle about the vertical axis. Nothing
        // orders the attack: the unit has to pick its target and shoot within the 3 seconds
        // stepped below.
        field.Spawn("units/" + foe, new Vector3(0f, 0f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        field.host.Step();
        AssertReleasesCutTheDraw(archer.GetComponent<UnitAttack>()!, () => field.host.StepSeconds(3f));
    }

    [Fact]
    public void The_kings_bow_release_cuts_its_draw_short()
    {
        using var host = KingdomScenario.StartAtLoader();
        host.Step(3);
        var king = host.activeScene.FindFirst<PlayerShooting>()!;
        // World.Spawn is given no host, so this host's runtime has to be the current one for the
        // grunt to land in its scene.
        host.runtime.MakeCurrent();
        World.Spawn(KingdomScenario.Content.Get<Template>("templates/units/grunt")!, king.transform.position + new Vector3(0f, 0f, 5f), Quaternion.Identity);
        AssertReleasesCutTheDraw(king, () => host.StepSeconds(2.5f));
    }

    /// <summary>
    /// Runs play and checks, at each release, that the draw sound has already stopped. The state is
    /// read inside the OnAttack handler because a look after play could find a draw that simply ran
    /// out. Handlers run in the order they were added, so this one, added last, sees the effect of
    /// those the bow's own parts added before it.
    /// </summary>
    private static void AssertReleasesCutTheDraw(IUnitAttack attack, Action play)
    {
        var draw = Real("bow-draw");
        var release = Real("bow-release");
        int releases = 0;
        var cut = new List<bool>();
        attack.OnAttack += () =>
        {
            releases++;
            cut.Add(!Playing(draw));
        };
        play();

        Assert.True(releases >= 1, "the bow was released");
        // The run may end while a bow is being drawn, so there can be more draws than releases,
        // such as 3 draws for 2 releases.
        Assert.True(Plays(draw) >= releases, "every draw is heard");
        Assert.True(Plays(release) >= 1, "the release is heard");
        // Assert.All passes on an empty list; the check for at least one release above keeps this
        // one meaningful.
        Assert.All(cut, Assert.True);
    }

    [Fact]
    public void Every_bow_in_content_carries_its_draw_and_release_and_every_step_has_a_sound()
    {
        var db = BattlefieldFixture.Db;
        int bows = 0;
        foreach (var path in db.AssetPaths.Where(p => p.StartsWith("templates/", StringComparison.Ordinal)))
        {
            // Assets under templates/ that do not load as a Template are passed over.
            if (!db.TryGet<Template>(path, out var template) || template is null)
            {
                continue;
            }

            foreach (var sounds in template.root.GetComponentsInChildren<BowSounds>(includeInactive: true))
            {
                Assert.True(sounds.loading is not null && sounds.release is not null, $"{path}: a bow's sounds are both set");
                Assert.Null(sounds.GetComponent<WeaponSounds>()); // the bow would sound twice
                bows++;
            }

            foreach (var bow in template.root.GetComponentsInChildren<RangedWeapon>(includeInactive: true))
            {
                // A bow with an ability may keep WeaponSounds; only those without one are held to
                // BowSounds.
                if (bow.ability is null && bow.GetComponent<WeaponSounds>() is { } generic)
                {
                    Assert.Fail($"{path}: the bow '{bow.name}' sounds through weapon sounds ({generic.onStartAttack?.assetPath}), which never cut its draw short");
                }
            }

            foreach (var steps in template.root.GetComponentsInChildren<WalkSounds>(includeInactive: true))
            {
                Assert.True(steps.sound is not null, $"{path}: footsteps without a sound");
            }
        }

        // The loops above pass when they find nothing, so this lower bound catches a changed path
        // or component that would leave them with no bows to check.
        Assert.True(bows >= 8, $"the bows of the king and the units carry their sounds ({bows})");
    }
}

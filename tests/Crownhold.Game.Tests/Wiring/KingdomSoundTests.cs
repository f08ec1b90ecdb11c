/*
 * Loads the shipped kingdom scenes and checks that the managers are present, that the music
 * follows day and night, and that building and coin sounds reach the sound objects. Sounds are
 * judged without listening: Plays adds up the generation counters of the sources belonging to one
 * sound, and clips, pitch and volume are read from the sources. A scene has to be loaded before
 * anything is looked up, and a step lets the stage machine act on it.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Wiring;

/// <summary>The main kingdom from the real content: its managers, music and sounds work together.</summary>
public sealed class KingdomSoundTests : IDisposable
{
    /// <summary>
    /// The test host starts from a fresh in-memory save, so wave and settings do not carry over
    /// between cases.
    /// </summary>
    private readonly GameHost host = TestGame.Host(seed: 1);
    /// <summary>
    /// Assets are compared by reference below, which works because the scenes refer to the same
    /// loaded objects as this database.
    /// </summary>
    private readonly ContentDatabase db = KingdomScenario.Content;

    public void Dispose() => host.Dispose();

    /// <summary>Plays started so far by the scene's sound object of this sound.</summary>
    public static int Plays(SoundData sound) =>
        SceneQuery.FindAll<SoundObject>(includeInactive: true).Where(o => o.SoundData == sound).Sum(o => o.Sources.Sum(s => s.generation));

    [Theory]
    [InlineData("main")]
    [InlineData("tutorial")]
    public void Each_kingdom_holds_one_of_every_manager_and_the_camera_hears(string scene)
    {
        host.LoadScene(scene);
        host.Step();

        // Inactive objects are included so that a switched-off duplicate would fail the check too.
        Assert.Single(SceneQuery.FindAll<SoundManager>(includeInactive: true));
        Assert.Single(SceneQuery.FindAll<MusicController>(includeInactive: true));
        Assert.Single(SceneQuery.FindAll<Level>(includeInactive: true));
        Assert.Single(SceneQuery.FindAll<Crownhold.Game.Fx.EffectsManager>(includeInactive: true));
        var listener = Assert.Single(SceneQuery.FindAll<AudioListener>(includeInactive: true));
        Assert.NotNull(listener.GetComponent<Engine.Rendering.Camera>());
        var level = Level.Instance!;
        Assert.Same(db.Get<Template>("templates/fx/area-marker"), level.AttackZonePrefab);
        Assert.NotNull(level.nightStartSound);
        Assert.NotNull(level.buildingAppearSound);
    }

    [Fact]
    public void The_level_switches_the_music_between_day_and_night_and_announces_the_night()
    {
        host.LoadScene("main");
        var music = SceneQuery.FindFirst<MusicController>(includeInactive: true)!;
        var source = music.GetComponent<AudioSource>()!;
        var day = Assert.Single(music.dayMusic);
        var night = Assert.Single(music.nightMusic);
        // If both were the same clip, the switching checks below would pass without any switch.
        Assert.NotSame(day, night);
        Assert.Same(night, source.clip); // the night music starts with the scene

        host.Step(); // the stage machine starts the first day
        var level = Level.Instance!;
        Assert.False(level.IsNight);
        Assert.Same(day, source.clip);
        Assert.True(source.isPlaying);
        Assert.Equal(music.dayVolume, source.volume);
        Assert.Same(host.runtime.GetSystem<AudioSystem>().mixer.music, source.output);
        // The night clip that came with the scene must not count as a nightfall: nothing has been
        // announced yet.
        Assert.Equal(0, Plays(level.nightStartSound!));

        // The request is followed by a step before the checks; the announcement must then have
        // played exactly once.
        level.RequestNight();
        host.Step();
        Assert.True(level.IsNight);
        Assert.Same(night, source.clip);
        Assert.Equal(music.nightVolume, source.volume);
        Assert.Equal(1, Plays(level.nightStartSound!));

        GameFlow.Instance!.StartDay();
        host.Step();
        Assert.False(level.IsNight);
        Assert.Same(day, source.clip);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_rising_building_is_heard_where_it_stands()
    {
        host.LoadScene("main");
        host.Step();
        var level = Level.Instance!;
        var at = new Vector3(6f, 0f, -3f);

        // No step follows, so the sound has to start within this call, on a source moved to the
        // building's place.
        level.PlayBuildingAppearSound(at);

        var sound = SceneQuery.FindAll<SoundObject>(includeInactive: true).Single(o => o.SoundData == level.buildingAppearSound);
        var played = Assert.Single(sound.Sources);
        Assert.Equal(1, played.generation);
        Assert.Equal(at, played.audioSource.transform.position);
    }

    [Fact]
    public void A_burst_of_coins_ticks_through_the_sound_manager_each_tick_a_little_higher()
    {
        // A day past the guided ones: no adviser popup takes the counters away.
        host.runtime.settings.SetInt("Wave", 4);
        host.LoadScene("main");
        host.Step();
        var bar = SceneQuery.FindFirst<CoinBar>(includeInactive: true)!;
        // The shipped sound is checked before a test sound replaces it further down.
        Assert.Same(db.Get<SoundData>("data/sounds/coin-tick"), bar.addSound);
        Assert.Same(db.Get<SoundData>("data/sounds/reward-pop"), SceneQuery.FindFirst<CrownBar>(includeInactive: true)!.addSound);
        // The bar was looked up with inactive objects included, so it may be switched off; it is
        // turned on before coins are added.
        bar.sceneObject.SetActive(true);

        // A steady tick that always sounds and lasts long enough that every tick takes its own source.
        var tick = new SoundData { assetPath = "data/sounds/test-tick", clips = [AudioClip.Silence("tick", 1f, 1000)], count = new IntPair(4, 4) };
        bar.addSound = tick;
        // The six adds share one frame and are expected to give four ticks, not six.
        for (int i = 0; i < 6; i++)
        {
            bar.AddCoins(1);
        }

        host.StepSeconds(0.6f);

        var sound = SceneQuery.FindAll<SoundObject>(includeInactive: true).Single(o => o.SoundData == tick);
        // The clip lasts 1 s and only 0.6 s pass, so no source is free for reuse and the sources
        // list the ticks in order, each 0.01 higher. Rounding to four places removes float noise.
        Assert.Equal([1f, 1.01f, 1.02f, 1.03f], sound.Sources.Select(s => MathF.Round(s.audioSource.pitch, 4)));
        // Once the burst is over the offset must be back at zero, so that the next burst starts at
        // normal pitch.
        Assert.Equal(0f, bar.PitchOffset);
    }
}

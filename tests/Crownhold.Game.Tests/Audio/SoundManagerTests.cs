/*
 * Pins down how SoundManager limits overlapping plays, pools its sources and hands out handles.
 * Each test has its own host and manager, builds silent sounds with Sound, plays them and steps
 * the host's clock past the clip length to close the window. A play returns a handle made of a
 * source and a generation; a refused one returns the empty handle. The fixed seed makes the random
 * choices repeat from run to run.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Audio;

namespace Crownhold.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameHost host = new(seed: 5, frameTime: 0.05f);
    private readonly SoundManager manager;

    public SoundManagerTests()
    {
        host.NewScene();
        manager = new SceneObject("Sounds").AddComponent<SoundManager>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a sound whose first x plays in a window are guaranteed, whose plays beyond x pass
    /// with the given probability, and whose total stops at y. Both clips have the same length, so
    /// the end of the window does not depend on which one is picked.
    /// </summary>
    private static SoundData Sound(string name, int x, int y, float probability = 1f, float length = 0.5f, bool is3d = false) => new()
    {
        assetPath = "data/sounds/" + name,
        clips = [AudioClip.Silence(name + "-a", length, 1000), AudioClip.Silence(name + "-b", length, 1000)],
        count = new IntPair(x, y),
        probabilityAfterGuaranteeCount = probability,
        sound3d = is3d,
    };

    /// <summary>
    /// A refused play has a null source, so true means that the sound was let through.
    /// </summary>
    private bool Plays(SoundData sound) => manager.PlaySound(sound, Vector3.Zero).source is not null;

    [Fact]
    public void Two_plays_are_guaranteed_the_next_two_pass_half_the_time_and_the_fifth_is_refused()
    {
        var sound = Sound("hit", 2, 4, 0.5f);
        int thirdAllowed = 0;
        const int windows = 300;
        for (int w = 0; w < windows; w++)
        {
            Assert.True(Plays(sound));
            Assert.True(Plays(sound));
            bool third = Plays(sound);
            thirdAllowed += third ? 1 : 0;
            int more = 0;
            // Twenty tries are enough to fill the window up to its limit of 4 nearly every time.
            // If the third play passed, one more gets in; if it was refused, two do. Either way
            // the sum is 4 - 2 = 2.
            for (int i = 0; i < 20; i++)
            {
                more += Plays(sound) ? 1 : 0;
            }

            Assert.Equal(2, (third ? 1 : 0) + more);
            host.StepSeconds(0.55f); // every clip of the window has ended: the count restarts
        }

        // At a chance of one half over 300 windows the standard deviation is about 0.03, so the
        // band reaches more than three deviations to each side.
        Assert.InRange(thirdAllowed / (float)windows, 0.4f, 0.6f);
    }

    [Fact]
    public void With_count_one_one_a_sound_cannot_overlap_itself()
    {
        var sound = Sound("horn", 1, 1, length: 1f);
        Assert.True(Plays(sound));
        // Halfway through the 1 s clip the play is refused. At 0.5 + 0.55 = 1.05 s the clip is
        // over and the sound may play again, so the refused try did not prolong the window.
        host.StepSeconds(0.5f);
        Assert.False(Plays(sound));
        host.StepSeconds(0.55f);
        Assert.True(Plays(sound));
    }

    [Fact]
    public void A_handle_stops_its_own_play_but_not_a_later_play_on_the_reused_source()
    {
        var sound = Sound("draw", 4, 4);
        var first = manager.PlaySound(sound, Vector3.Zero);
        // 0.6 s outlasts the 0.5 s clip, which frees the source for the second play.
        host.StepSeconds(0.6f);
        var second = manager.PlaySound(sound, Vector3.Zero);
        Assert.Same(first.source, second.source);
        Assert.Equal(first.generation + 1, second.generation);

        // Both handles name the same source, but the first carries the older generation, so
        // stopping it must leave the later play alone.
        manager.StopSound(first);
        Assert.True(second.source!.isPlaying);
        manager.StopSound(second);
        Assert.False(second.source.isPlaying);
    }

    [Fact]
    public void A_refused_play_gives_the_empty_handle_and_stopping_it_does_nothing()
    {
        var sound = Sound("alert", 1, 1);
        var played = manager.PlaySound(sound, Vector3.Zero);
        var refused = manager.PlaySound(sound, Vector3.Zero);
        Assert.Equal(default, refused);
        // The first play on a source has generation 1, so 0 sets the empty handle apart from it.
        Assert.Equal(0, refused.generation);
        manager.StopSound(refused);
        Assert.True(played.source!.isPlaying);
    }

    [Fact]
    public void The_pool_grows_to_the_peak_overlap_reuses_sources_in_creation_order_and_never_shrinks()
    {
        var sound = Sound("step", 10, 10);
        // With no step between them the three plays overlap, and each needs a source of its own.
        // The limit of 10 keeps the manager from refusing any.
        var burst = Enumerable.Range(0, 3).Select(_ => manager.PlaySound(sound, Vector3.Zero).source).ToList();
        var soundObject = manager.GetComponentsInChildren<SoundObject>().Single();
        Assert.Equal(3, soundObject.Sources.Count);
        Assert.Equal(3, soundObject.transform.childCount);

        host.StepSeconds(0.6f);
        var a = manager.PlaySound(sound, Vector3.Zero).source;
        var b = manager.PlaySound(sound, Vector3.Zero).source;
        Assert.Same(burst[0], a);
        Assert.Same(burst[1], b);
        host.StepSeconds(0.6f);
        Assert.Equal(3, soundObject.Sources.Count);
        Assert.Equal(3, soundObject.transform.childCount);

        // The earlier plays have ended, so these four take the three pooled sources and force one
        // new one: 3 + 1 = 4.
        for (int i = 0; i < 4; i++)
        {
            manager.PlaySound(sound, Vector3.Zero);
        }

        Assert.Equal(4, soundObject.Sources.Count);
    }

    [Fact]
    public void A_2d_sound_keeps_the_default_spatial_settings_and_a_3d_one_takes_its_range()
    {
        // Comparing with a fresh AudioSource keeps the test true if the engine's defaults change.
        var defaults = new AudioSource();
        var flat = manager.PlaySound(Sound("click", 1, 1), new Vector3(3, 0, 4)).source!.audioSource;
        Assert.Equal(defaults.spatialBlend, flat.spatialBlend);
        Assert.Equal(defaults.minDistance, flat.minDistance);
        Assert.Equal(defaults.maxDistance, flat.maxDistance);
        Assert.Equal(defaults.spread, flat.spread);
        Assert.Equal(defaults.rolloffMode, flat.rolloffMode);
        Assert.Equal(new Vector3(3, 0, 4), flat.transform.position);

        var positional = Sound("crash", 1, 1, is3d: true);
        positional.rangeMinMax = new Vector2(20, 90);
        var deep = manager.PlaySound(positional, new Vector3(1, 2, 3)).source!.audioSource;
        // The test sets only the range; full blend, a spread of 180 and the custom rolloff come
        // with sound3d.
        Assert.Equal(1f, deep.spatialBlend);
        Assert.Equal(20f, deep.minDistance);
        Assert.Equal(90f, deep.maxDistance);
        Assert.Equal(180f, deep.spread);
        Assert.Equal(AudioRolloffMode.Custom, deep.rolloffMode);
        Assert.Equal(new Vector3(1, 2, 3), deep.transform.position);
    }

    [Fact]
    public void Each_sound_gets_one_sound_object_named_after_it_routed_to_the_effects_group()
    {
        var group = new MixerGroup("Effects");
        // Set before the first play, since the sound object and its sources are created by
        // playing.
        manager.sfxGroup = group;
        var hit = Sound("hit", 5, 5);
        hit.randomVolume = new Vector2(0.5f, 0.7f);
        hit.randomPitch = new Vector2(1.2f, 1.4f);
        // All five plays fall in one window and overlap, so five separate sources have their
        // random volume and pitch checked.
        for (int i = 0; i < 5; i++)
        {
            var source = manager.PlaySound(hit, Vector3.Zero).source!.audioSource;
            Assert.InRange(source.volume, 0.5f, 0.7f);
            Assert.InRange(source.pitch, 1.2f, 1.4f);
            Assert.Same(group, source.output);
            Assert.Contains(source.clip, hit.clips);
        }

        manager.PlaySound(Sound("miss", 1, 1), Vector3.Zero);
        // Objects are kept per sound and not per play: five hits and one miss make two. Their
        // names are the last part of the asset path.
        Assert.Equal(2, manager.soundObjectCount);
        Assert.Equal(["hit", "miss"], manager.transform.Children.Select(c => c.name));
    }

    [Fact]
    public void Playing_no_sound_is_an_error_that_plays_nothing()
    {
        Assert.Throws<ArgumentNullException>(() => manager.PlaySound(null!, Vector3.Zero));
        // The error comes before any sound object is made, so the manager has no child.
        Assert.Equal(0, manager.transform.childCount);
    }

    [Fact]
    public void A_sound_without_clips_is_logged_and_refused()
    {
        var empty = new SoundData { assetPath = "data/sounds/empty" };
        // Unlike a null sound, one without clips does not throw: it gives the empty handle and
        // logs an error.
        Assert.Equal(default, manager.PlaySound(empty, Vector3.Zero));
        Assert.Contains("Sound 'data/sounds/empty' has no clip to play.", host.log.Errors);
    }
}

/*
 * Covers the music that follows day and night, and the static Instance lookup of singleton
 * components. The music test raises the level's events by hand and reads clip and volume straight
 * from the AudioSource. The singleton test swaps scenes within one host to see which component
 * Instance returns. Both work in a GameHost with a fresh scene, because components are found
 * through the scene and not handed over.
 */
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;

namespace Crownhold.Game.Tests.Audio;

public class MusicControllerTests
{
    /// <summary>
    /// Stands in for the level and fires its events only when the test calls Day or Night. No
    /// reference to it is given to the controller, which has to find it in the scene by its
    /// IDayNightEvents interface.
    /// </summary>
    private sealed class FakeLevel : Component, IDayNightEvents
    {
        public event Action? OnDayStart;

        public event Action? OnNightStart;

        public void Day() => OnDayStart?.Invoke();

        public void Night() => OnNightStart?.Invoke();
    }

    [Fact]
    public void Night_music_starts_at_once_and_the_level_switches_between_day_and_night()
    {
        using var host = new GameHost();
        host.NewScene();
        var level = new SceneObject("Level").AddComponent<FakeLevel>();
        var day = AudioClip.Silence("day", 20f);
        var night = AudioClip.Silence("night", 17f);

        // Built under an inactive parent so that the controller's creation callback runs on activation.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var obj = new SceneObject("Music", holder);
        var source = obj.AddComponent<AudioSource>();
        source.loop = true;
        var music = obj.AddComponent<MusicController>();
        music.dayMusic = [day];
        music.nightMusic = [night];
        music.dayVolume = 0.4f;
        music.nightVolume = 0.7f;
        holder.SetActive(true);

        Assert.Same(night, source.clip);
        Assert.True(source.isPlaying);
        Assert.Equal(0.7f, source.volume);
        Assert.Same(host.runtime.GetSystem<AudioSystem>().mixer.music, source.output);

        level.Day();
        Assert.Same(day, source.clip);
        Assert.Equal(0.4f, source.volume);
        // 25 s is longer than the 20 s day clip, so the source is still playing only because it
        // loops.
        host.StepSeconds(25f);
        Assert.True(source.isPlaying);

        level.Night();
        Assert.Same(night, source.clip);
    }
}

public class SingletonComponentTests
{
    private sealed class Manager : SingletonComponent<Manager>
    {
    }

    [Fact]
    public void Instance_finds_the_first_even_inactive_and_after_a_scene_change_the_new_scenes_own()
    {
        using var host = new GameHost();
        host.NewScene("one");
        Assert.Null(Manager.Instance);

        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var first = hidden.AddComponent<Manager>();
        // This one is active but was added later; the earlier, inactive one must still win.
        new SceneObject("second").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);

        host.NewScene("two");
        var next = new SceneObject("next").AddComponent<Manager>();
        // An Instance kept from the first scene would show up here as the wrong object.
        Assert.Same(next, Manager.Instance);

        // DestroyImmediate takes effect without a frame step, so Instance must be null straight
        // away.
        EngineObject.DestroyImmediate(next.sceneObject);
        Assert.Null(Manager.Instance);
    }
}

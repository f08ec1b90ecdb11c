/*
 * Checks audio playback by stepping a GameHost by hand, so a clip's end depends on simulated frame
 * time and not on a sound card. The tests open a host, call NewScene and build sources on scene
 * objects. They then either step the host and ask isPlaying, or ask AudioSystem.Evaluate for the
 * volume and pan a source would get. The mixer tests add two fakes: a settings backend in memory
 * that outlives a host, and an audio backend that notes what it is told before passing it to the
 * silent one.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Turns playOnAwake off before the clip is set, so the sound starts only when the test calls
    /// Play. Callers open a scene first, since the source sits on a new scene object.
    /// </summary>
    internal static AudioSource MakeSource(AudioClip clip, float pitch = 1f, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.pitch = pitch;
        source.loop = loop;
        return source;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.6f, 0.5f)]
    public void Playing_ends_after_length_divided_by_pitch(float length, float pitch)
    {
        // A frame of 0.01 s makes the 0.03 s margin below three whole frames, wide enough to
        // absorb rounding in the summed frame times.
        using var host = new GameHost(frameTime: 0.01f);
        host.NewScene();
        var source = MakeSource(AudioClip.Silence("c", length, 1000), pitch);
        source.Play();
        Assert.True(source.isPlaying);
        float lasts = length / pitch;
        // A 0.6 s clip at pitch 0.5 lasts 1.2 s, so it must still play at 1.17 s and have ended at
        // 1.2 s. For 1 s at pitch 2 the checks fall at 0.47 s and 0.5 s.
        host.StepSeconds(lasts - 0.03f);
        Assert.True(source.isPlaying);
        host.StepSeconds(0.03f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_a_disabled_one_stops()
    {
        using var host = new GameHost();
        host.NewScene();
        var looping = MakeSource(AudioClip.Silence("c", 0.2f), loop: true);
        var other = MakeSource(AudioClip.Silence("c", 5f));
        looping.Play();
        other.Play();
        // One second is five lengths of the looping clip but only a fifth of the other, so neither
        // has a reason to stop by itself before the checks.
        host.StepSeconds(1f);
        Assert.True(looping.isPlaying);
        looping.Stop();
        Assert.False(looping.isPlaying);
        other.sceneObject.SetActive(false);
        // Deactivating the object ends the sound at once, with no frame in between. The system's
        // own count is read after one more step.
        Assert.False(other.isPlaying);
        host.Step();
        Assert.Equal(0, host.runtime.GetSystem<AudioSystem>().playingCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        using var host = new GameHost();
        host.NewScene();
        var obj = new SceneObject("speaker");
        // The object is inactive while the source is added, so the source is not enabled before it
        // has a clip. playOnAwake keeps its default here, which the last assertion relies on being
        // true.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioClip.Silence("c", 1f);
        Assert.False(source.isPlaying);
        obj.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Replaying_restarts_the_clip()
    {
        using var host = new GameHost(frameTime: 0.1f);
        host.NewScene();
        var source = MakeSource(AudioClip.Silence("c", 1f, 1000));
        source.Play();
        host.StepSeconds(0.8f);
        // Without this second Play the clip would end at 1.0 s. With it, the check at 1.6 s is
        // only 0.8 s into the new run, and the last one, 1.1 s into it, is past the clip's 1 s.
        source.Play();
        host.StepSeconds(0.8f);
        Assert.True(source.isPlaying);
        host.StepSeconds(0.3f);
        Assert.False(source.isPlaying);
    }
}

public class SpatialAudioTests
{
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic)]
    [InlineData(AudioRolloffMode.Linear)]
    [InlineData(AudioRolloffMode.Custom)]
    public void Attenuation_is_full_inside_the_minimum_zero_beyond_the_maximum_and_falls_between(AudioRolloffMode mode)
    {
        // Both limits are inclusive: exactly at the minimum the volume is still 1, and exactly at
        // the maximum it is already 0, whatever the mode.
        Assert.Equal(1f, AudioSpatial.Attenuation(0f, 100f, 750f, mode));
        Assert.Equal(1f, AudioSpatial.Attenuation(100f, 100f, 750f, mode));
        Assert.Equal(0f, AudioSpatial.Attenuation(750f, 100f, 750f, mode));
        Assert.Equal(0f, AudioSpatial.Attenuation(5000f, 100f, 750f, mode));
        float previous = 1f;
        // Walks from 110 to 710 in steps of 40, with the last value as the upper bound for the
        // next. The curve may stay level between two samples but must not rise.
        for (float d = 110f; d < 750f; d += 40f)
        {
            float a = AudioSpatial.Attenuation(d, 100f, 750f, mode);
            Assert.InRange(a, 0f, previous);
            previous = a;
        }

        // Rules out a curve that passes the loop by staying at 1 or dropping straight to 0: at 400
        // it must lie strictly between.
        Assert.InRange(AudioSpatial.Attenuation(400f, 100f, 750f, mode), 0.01f, 0.99f);
    }

    [Fact]
    public void A_3d_source_is_heard_by_its_distance_and_side_from_the_listener_and_a_2d_one_is_not()
    {
        using var host = new GameHost();
        host.NewScene();
        var system = host.runtime.GetSystem<AudioSystem>();
        // The listener is not moved after this, so the distances and sides below are measured from
        // where its object was created.
        new SceneObject("camera").AddComponent<AudioListener>();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Silence("c", 1f);
        source.minDistance = 10f;
        source.maxDistance = 20f;
        source.rolloffMode = AudioRolloffMode.Linear;

        // The source is 15 units to the side, yet with spatialBlend at its default neither volume
        // nor pan reacts to that.
        source.transform.position = new Vector3(15f, 0f, 0f);
        var flat = system.Evaluate(source);
        Assert.Equal(1f, flat.volume, 4);
        Assert.Equal(0f, flat.pan);

        // 15 lies halfway between the minimum 10 and the maximum 20, so linear rolloff gives 0.5.
        // The source is wholly on the +x side, which gives a pan of 1.
        source.spatialBlend = 1f;
        var half = system.Evaluate(source);
        Assert.Equal(0.5f, half.volume, 4);
        Assert.Equal(1f, half.pan, 4);

        // A spread of 180 degrees takes the pan back to the centre although the source has not
        // moved.
        source.spread = 180f;
        Assert.Equal(0f, system.Evaluate(source).pan, 4);

        // 25 is beyond the maximum of 20, so the source is silent; 5 on the other side is inside
        // the minimum of 10, so it is heard in full.
        source.transform.position = new Vector3(0f, 0f, 25f);
        Assert.Equal(0f, system.Evaluate(source).volume);
        source.transform.position = new Vector3(-5f, 0f, 0f);
        Assert.Equal(1f, system.Evaluate(source).volume, 4);
    }
}

public class MixerTests
{
    /// <summary>
    /// Stands in for the settings file. The test holds the instance itself, so two hosts, one after
    /// the other, can work on the same saved values.
    /// </summary>
    private sealed class MemoryBackend : Crownhold.Engine.Storage.ISettingsBackend
    {
        public readonly Dictionary<string, object> saved = [];

        /// <summary>
        /// Hands out the live dictionary, not a copy, so later commits show through it.
        /// </summary>
        public IReadOnlyDictionary<string, object> LoadAll() => saved;

        /// <summary>
        /// Merges the changed keys over the saved ones and leaves the other keys as they were.
        /// </summary>
        public void Commit(IReadOnlyDictionary<string, object> changed, IReadOnlyCollection<string> deleted)
        {
            foreach (var (k, v) in changed)
            {
                saved[k] = v;
            }
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void Group_volumes_multiply_through_their_parents_and_are_saved()
    {
        var disk = new MemoryBackend();
        using (var host = new GameHost())
        {
            // The store is set before the scene and the first volume call, so the volumes are read
            // from and written to the memory backend.
            host.runtime.settings = new Crownhold.Engine.Storage.SettingsStore(disk);
            host.NewScene();
            var system = host.runtime.GetSystem<AudioSystem>();
            var source = new SceneObject("speaker").AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.volume = 0.8f;
            source.output = system.mixer.sfx;
            // Only the source's own 0.8 shows, so the master and sfx groups both start at 1.
            Assert.Equal(0.8f, system.Evaluate(source).volume, 4);

            system.SetVolume(system.mixer.master, 0.5f);
            system.SetVolume(system.mixer.sfx, 0.5f);
            // 0.8 from the source times 0.5 for sfx times 0.5 for master gives 0.2.
            Assert.Equal(0.2f, system.Evaluate(source).volume, 4);

            system.SetVolume(system.mixer.music, 7f);
            // A volume above 1 is clamped to 1 when it is set.
            Assert.Equal(1f, system.GetVolume(system.mixer.music));

            // Muting silences the result without touching the group volumes, which are still found
            // as 0.5 on disk below.
            system.muted = true;
            Assert.Equal(0f, system.Evaluate(source).volume);
        }

        // Read only after the host is disposed, so the volumes must have reached the backend by
        // the end of a run.
        Assert.Equal(0.5f, disk.saved["Audio.Master"]);
        Assert.Equal(0.5f, disk.saved["Audio.Sfx"]);

        // A new run reads the saved volumes back.
        using var next = new GameHost();
        next.runtime.settings = new Crownhold.Engine.Storage.SettingsStore(disk);
        var nextSystem = next.runtime.GetSystem<AudioSystem>();
        // The saved 0.5 for master times the saved 0.5 for sfx.
        Assert.Equal(0.25f, nextSystem.mixer.sfx.GetEffectiveVolume(next.runtime.settings), 4);
        // The clamped 1 was saved, so this gives 1 times 0.8. Had the music group fallen back to
        // its default of 0.8, the product would be 0.64.
        Assert.Equal(0.8f, nextSystem.GetVolume(nextSystem.mixer.music) * 0.8f, 4);
    }

    [Fact]
    public void A_voice_follows_a_volume_change_while_it_plays()
    {
        using var host = new GameHost();
        host.NewScene();
        var backend = new RecordingBackend();
        var system = host.runtime.GetSystem<AudioSystem>();
        system.UseBackend(backend);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.output = system.mixer.music;
        source.loop = true;
        source.clip = AudioClip.Silence("c", 1f);
        source.Play();
        // The source's volume is untouched, so this is the music group's default of 0.8, passed on
        // by Play.
        Assert.Equal(0.8f, backend.lastVolume, 4);
        system.SetVolume(system.mixer.music, 0.25f);
        // One frame is allowed for the new volume to reach the voice that is already playing.
        host.Step();
        Assert.Equal(0.25f, backend.lastVolume, 4);
    }

    /// <summary>--mute once opened the device anyway (and printed about it); unmuting must still give sound.</summary>
    [Fact]
    public void A_muted_run_opens_the_device_only_when_the_mute_is_lifted_and_the_music_goes_on()
    {
        using var host = new GameHost();
        host.NewScene();
        var system = host.runtime.GetSystem<AudioSystem>();
        system.muted = true;
        int opened = 0;
        var device = new RecordingBackend();
        // Hands over a way to open the device instead of the device itself; the counter shows when
        // and how often it is called.
        system.UseDeviceWhenHeard(() =>
        {
            opened++;
            return device;
        });
        var music = AudioSourceTests.MakeSource(AudioClip.Silence("music", 1f), loop: true);
        var shot = AudioSourceTests.MakeSource(AudioClip.Silence("shot", 5f));
        music.Play();
        shot.Play();
        host.StepSeconds(0.5f);
        Assert.Equal(0, opened);

        // The setter itself opens the device, since no step follows before the checks. The looping
        // music is started on it, while the one-shot is dropped although 4.5 s of its clip remain,
        // so the device sees a single Play.
        system.muted = false;
        Assert.Equal(1, opened);
        Assert.Same(device, system.backend);
        Assert.True(music.isPlaying);
        Assert.False(shot.isPlaying);
        Assert.Equal(1, device.played);

        // Muting again keeps the opened device, so lifting the mute a second time must not open
        // another.
        system.muted = true;
        system.muted = false;
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// Wraps the silent backend so that voices still run and end as usual while calls are noted.
    /// lastVolume is shared by all voices, so it tells something about a given source only while
    /// that one alone plays.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        private readonly NullAudioBackend inner = new();

        public float lastVolume;
        public int played;

        public string name => "recording";

        public int Play(AudioClip clip, in VoiceSettings settings)
        {
            played++;
            lastVolume = settings.volume;
            return inner.Play(clip, settings);
        }

        public void Stop(int voice) => inner.Stop(voice);

        public void Set(int voice, in VoiceSettings settings)
        {
            lastVolume = settings.volume;
            inner.Set(voice, settings);
        }

        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void Update(float deltaTime) => inner.Update(deltaTime);

        public void Dispose() => inner.Dispose();
    }
}

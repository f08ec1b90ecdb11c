using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Raylib;

namespace Crownhold.Engine.Tests.Audio;

public class AudioDeviceTests
{
    // With a sound card or ALSA's null device (as CI sets up) this plays through raylib; without
    // either it checks the silent fallback. Either way there is exactly one line about audio.
    // ALSA's null device swallows samples far faster than real time (1.5 s of sound in ~3 ms), so a
    // long clip is checked right after it starts (long enough to outlast the test thread being put
    // aside for a while on a busy machine) and a short one is waited for.
    [Fact]
    public void The_device_opens_or_falls_back_with_one_log_line_and_sources_play_and_stop()
    {
        using var host = new GameHost();
        host.NewScene();
        var backend = AudioDevice.TryCreate();
        Assert.Single(host.log.Texts, t => t.StartsWith("Audio:", StringComparison.Ordinal));
        var system = host.runtime.GetSystem<AudioSystem>();
        system.UseBackend(backend);

        var longClip = AudioClip.Silence("long", 60f, 44100);
        var shortClip = Synthesizer.Render(new SynthSound { layers = [new SynthLayer { note = "A4", sustain = 0.05f, decay = 0.05f }] });
        var voices = Enumerable.Range(0, 6).Select(_ => Source(longClip)).ToList();
        foreach (var voice in voices)
        {
            voice.Play();
            Assert.True(voice.isPlaying);
        }

        var music = Source(shortClip);
        music.loop = true;
        music.Play();
        var blip = Source(shortClip);
        blip.Play();
        Assert.True(SpinUntil(() => { host.Step(); return !blip.isPlaying; }, TimeSpan.FromSeconds(3)));

        Assert.True(music.isPlaying);
        music.Stop();
        Assert.False(music.isPlaying);
        system.Dispose();
    }

    private static AudioSource Source(AudioClip clip)
    {
        var source = new SceneObject(clip.name).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    private static bool SpinUntil(Func<bool> condition, TimeSpan limit)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return condition();
    }
}

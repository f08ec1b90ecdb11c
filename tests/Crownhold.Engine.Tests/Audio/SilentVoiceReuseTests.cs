using Crownhold.Engine.Audio;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Audio;

/// <summary>The silent backend keeps ended voices for the next sounds; a kept voice starts clean.</summary>
public sealed class SilentVoiceReuseTests
{
    [Theory]
    [InlineData(false)] // stopped by its source
    [InlineData(true)] // ended by itself
    public void A_new_sound_on_a_kept_voice_plays_its_own_clip_from_the_start_and_the_old_id_stays_ended(bool endsByItself)
    {
        using var host = new GameHost(frameTime: 0.01f);
        host.NewScene();
        var backend = (NullAudioBackend)host.runtime.GetSystem<AudioSystem>().backend;
        var play = new VoiceSettings { pitch = 1f, volume = 1f };

        int first = backend.Play(AudioClip.Silence("long", endsByItself ? 0.3f : 1f, 1000), play with { pitch = 0.5f });
        host.StepSeconds(0.3f);
        backend.SetPaused(first, true);
        if (!endsByItself)
        {
            backend.Stop(first);
        }
        else
        {
            backend.SetPaused(first, false);
            host.StepSeconds(0.35f);
        }

        Assert.False(backend.IsPlaying(first));
        int second = backend.Play(AudioClip.Silence("short", 0.5f, 1000), play);
        Assert.NotEqual(first, second);
        Assert.False(backend.IsPlaying(first));
        Assert.False(backend.IsPaused(second));

        // Neither the old position, pitch nor pause carries over: the short clip lasts its 0.5 s.
        host.StepSeconds(0.45f);
        backend.Stop(first);
        Assert.True(backend.IsPlaying(second));
        host.StepSeconds(0.1f);
        Assert.False(backend.IsPlaying(second));
        Assert.Equal(0, backend.playingCount);
    }
}

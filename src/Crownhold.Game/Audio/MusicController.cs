/*
 * Subscribes to the level's day and night events on waking and answers each by switching the
 * neighbouring audio source to a track from the matching list. Both handlers go through PlayFrom,
 * which chooses the clip, starts it and sets the volume.
 */
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Audio;

/// <summary>Plays a random day or night track on the audio source beside it, following the level.</summary>
[ContentType]
public sealed class MusicController : Component
{
    public List<AudioClip> dayMusic = [];
    public List<AudioClip> nightMusic = [];
    public float dayVolume = 1f;
    public float nightVolume = 1f;

    private AudioSource? source;
    private IDayNightEvents? level;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>();
        // Only a source without an output is routed to the mixer's music group, so one assigned
        // earlier is kept.
        if (source is not null && source.output is null)
        {
            source.output = EngineRuntime.Current?.GetSystem<AudioSystem>().mixer.music;
        }

        level = SceneQuery.FindFirst<IDayNightEvents>(includeInactive: true);
        if (level is not null)
        {
            level.OnDayStart += Instance_OnDayStart;
            level.OnNightStart += Instance_OnNightStart;
        }

        // Night music starts at once, without waiting for the level's first event.
        Instance_OnNightStart();
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnDayStart -= Instance_OnDayStart;
            level.OnNightStart -= Instance_OnNightStart;
        }
    }

    public void Instance_OnNightStart() => PlayFrom(nightMusic, nightVolume);

    public void Instance_OnDayStart() => PlayFrom(dayMusic, dayVolume);

    private void PlayFrom(List<AudioClip> tracks, float volume)
    {
        // With an empty list the source is left untouched, so whatever it was playing carries on.
        if (source is null || tracks.Count == 0)
        {
            return;
        }

        source.clip = tracks[Rng.Shared.Range(0, tracks.Count)];
        source.Play();
        source.volume = volume;
    }
}

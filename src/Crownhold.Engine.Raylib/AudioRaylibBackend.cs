/*
 * Plays audio clips through raylib, handing out integer ids that map to live voices. Play takes
 * one of two paths: a one-shot borrows a slot from the clip's pool of sounds, while a looping
 * voice opens its own music stream over WAV bytes kept in native memory. Settings, pausing and
 * stopping then find the voice by its id. Update has to be called regularly, because it refills
 * the streams and retires finished voices, which returns their slots to the pool. Uploaded sounds
 * and WAV buffers stay cached per clip until Dispose.
 */
using System.Runtime.InteropServices;
using Crownhold.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Voices on the raylib device. Each clip is uploaded once as a sound; overlapping plays of it use
/// sound aliases (which share the samples), reused once silent. Looping voices (music) are streamed
/// from the clip's WAV bytes so that the loop is seamless.
/// </summary>
internal sealed unsafe class AudioRaylibBackend : IAudioBackend
{
    /// <summary>Aliases per clip at most; a play beyond that is not started.</summary>
    private const int maximumVoicesPerClip = 32;

    private readonly Dictionary<AudioClip, ClipSounds> sounds = [];
    private readonly Dictionary<AudioClip, NativeWav> streams = [];
    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that a frame does not allocate a new one.
    /// </summary>
    private readonly List<int> ended = [];
    /// <summary>
    /// Ids start at 1 because Play returns 0 when nothing was started.
    /// </summary>
    private int nextId = 1;
    private bool disposed;

    public string name => "raylib";

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed)
        {
            return 0;
        }

        var voice = settings.loop ? StartStream(clip) : StartSound(clip);
        if (voice is null)
        {
            return 0;
        }

        int id = nextId++;
        voices[id] = voice;
        // A reused slot still carries the volume, pitch and pan of its previous play, so the
        // settings go on before playback starts.
        Apply(voice, settings);
        if (voice.isStream)
        {
            // Fill the stream's buffers before it starts playing.
            RL.UpdateMusicStream(voice.music);
            RL.PlayMusicStream(voice.music);
        }
        else
        {
            RL.PlaySound(voice.sound);
        }

        return id;
    }

    /// <summary>
    /// An unknown id, such as 0 or a voice that has already ended, is ignored.
    /// </summary>
    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    /// <summary>
    /// Only volume, pitch and pan can change here; looping is decided in Play, since it selects the
    /// kind of voice.
    /// </summary>
    public void Set(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Apply(v, settings);
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Playing(v);

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.paused == paused)
        {
            return;
        }

        v.paused = paused;
        if (v.isStream)
        {
            if (paused)
            {
                RL.PauseMusicStream(v.music);
            }
            else
            {
                RL.ResumeMusicStream(v.music);
            }
        }
        else if (paused)
        {
            RL.PauseSound(v.sound);
        }
        else
        {
            RL.ResumeSound(v.sound);
        }
    }

    public void Update(float deltaTime)
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.isStream)
            {
                RL.UpdateMusicStream(v.music);
            }

            if (!Playing(v))
            {
                ended.Add(id);
            }
        }

        // Ended voices are stopped after the walk, so the dictionary is not changed while it is
        // enumerated.
        foreach (int id in ended)
        {
            Stop(id);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Voices go first: a stream must be unloaded before the WAV memory it reads is freed
        // further down.
        foreach (var v in voices.Values)
        {
            Release(v);
        }

        voices.Clear();
        foreach (var entry in sounds.Values)
        {
            // Index 0 is the sound that owns the samples and the rest are aliases sharing them, so
            // the aliases are unloaded before it.
            for (int i = entry.aliases.Count - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(entry.aliases[i]);
            }

            RL.UnloadSound(entry.aliases[0]);
        }

        sounds.Clear();
        foreach (var wav in streams.Values)
        {
            NativeMemory.Free(wav.data);
        }

        streams.Clear();
        RL.CloseAudioDevice();
    }

    // A paused voice is still playing: it goes on where it stopped.
    private static bool Playing(Voice v) => v.paused || v.isStream ? RL.IsMusicStreamPlaying(v.music) : RL.IsSoundPlaying(v.sound);

    /// <summary>
    /// Clamps the settings to the ranges used here and converts the pan. For example, a pan of -1
    /// becomes 0.5 + 0.5 = 1 (left), and 0.5 becomes 0.5 - 0.25 = 0.25 (halfway to the right).
    /// </summary>
    private static void Apply(Voice v, in VoiceSettings settings)
    {
        float volume = Math.Clamp(settings.volume, 0f, 1f);
        float pitch = Math.Clamp(settings.pitch, 0.01f, 8f);

        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float pan = 0.5f - (Math.Clamp(settings.pan, -1f, 1f) * 0.5f);
        if (v.isStream)
        {
            RL.SetMusicVolume(v.music, volume);
            RL.SetMusicPitch(v.music, pitch);
            RL.SetMusicPan(v.music, pan);
        }
        else
        {
            RL.SetSoundVolume(v.sound, volume);
            RL.SetSoundPitch(v.sound, pitch);
            RL.SetSoundPan(v.sound, pan);
        }
    }

    /// <summary>
    /// Takes the first free slot of the clip, adding an alias only when all are busy. The uploaded
    /// sound counts towards the limit, so with 32 slots busy the next play returns null and Play
    /// gives 0.
    /// </summary>
    private Voice? StartSound(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var entry))
        {
            var wave = RL.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
            var sound = RL.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the decoded wave can go at once.
            RL.UnloadWave(wave);
            entry = new ClipSounds();
            entry.aliases.Add(sound);
            entry.busy.Add(false);
            sounds[clip] = entry;
        }

        int free = entry.busy.IndexOf(false);
        if (free < 0)
        {
            if (entry.aliases.Count >= maximumVoicesPerClip)
            {
                return null;
            }

            entry.aliases.Add(RL.LoadSoundAlias(entry.aliases[0]));
            entry.busy.Add(false);
            free = entry.aliases.Count - 1;
        }

        entry.busy[free] = true;
        return new Voice { sound = entry.aliases[free], owner = entry, index = free };
    }

    /// <summary>
    /// Streams of the same clip share one WAV buffer, but each has its own music object and so its
    /// own position.
    /// </summary>
    private Voice? StartStream(AudioClip clip)
    {
        if (!streams.TryGetValue(clip, out var wav))
        {
            // The stream decodes from this memory while it plays, so it lives until the backend goes.
            var bytes = WavFile.Encode(clip);
            wav = new NativeWav { data = (byte*)NativeMemory.Alloc((nuint)bytes.Length), length = bytes.Length };
            bytes.CopyTo(new Span<byte>(wav.data, bytes.Length));
            streams[clip] = wav;
        }

        // The native loader picks its decoder by this extension and reads it as a C string, hence
        // the closing zero.
        fixed (byte* type = ".wav\0"u8)
        {
            var music = RL.LoadMusicStreamFromMemory((sbyte*)type, wav.data, wav.length);
            if (!RL.IsMusicValid(music))
            {
                Core.Log.Error($"Audio: could not stream '{clip.name}'.");
                return null;
            }

            music.Looping = true;
            return new Voice { isStream = true, music = music };
        }
    }

    /// <summary>
    /// Unloads a stream outright, but only stops a sound and frees its slot, leaving the sound
    /// loaded for the next play.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.isStream)
        {
            RL.StopMusicStream(v.music);
            RL.UnloadMusicStream(v.music);
        }
        else
        {
            RL.StopSound(v.sound);
            v.owner!.busy[v.index] = false;
        }
    }

    /// <summary>
    /// The two lists run in parallel: busy[i] tells whether a voice holds aliases[i], so they must
    /// grow together.
    /// </summary>
    private sealed class ClipSounds
    {
        public readonly List<Sound> aliases = [];
        public readonly List<bool> busy = [];
    }

    /// <summary>
    /// A stream uses only the music field; a one-shot uses sound, with owner and index naming the
    /// slot to free.
    /// </summary>
    private sealed class Voice
    {
        public bool isStream;
        public bool paused;
        public Sound sound;
        public Music music;
        public ClipSounds? owner;
        public int index;
    }

    private struct NativeWav
    {
        public byte* data;
        public int length;
    }
}

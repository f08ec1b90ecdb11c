namespace Crownhold.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: each voice advances by the game time since it started (or since
/// its last update) times its pitch and ends when it reaches the clip's length, so a voice lasts
/// length ÷ pitch seconds of game time, as it would on a device.
/// </summary>
/// <remarks>Voices read the current runtime's game time, so that a voice started in the middle of a
/// frame counts from that frame's time.</remarks>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = [];

    // Ended voices are kept for the next sounds: a night plays thousands of short ones.
    private readonly Stack<Voice> spare = new();
    private int nextId = 1;

    public string name => "null";

    /// <summary>Voices still playing (for tests and stats).</summary>
    public int playingCount => voices.Count;

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = nextId++;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.clip = clip;
        v.position = 0;
        v.pitch = settings.pitch;
        v.loop = settings.loop;
        v.paused = false;
        v.lastTime = Core.Time.timeAsDouble;
        voices[id] = v;
        return id;
    }

    public void Stop(int voice) => End(voice);

    public void Set(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Advance(voice, v, Core.Time.timeAsDouble);
            v.pitch = settings.pitch;
            v.loop = settings.loop;
        }
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>Whether the voice is held by a pause (for tests).</summary>
    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.paused;

    public void SetPaused(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Advance(voice, v, Core.Time.timeAsDouble);
            v.paused = paused;
        }
    }

    /// <summary>Advances every voice to the current game time (the step itself is not needed).</summary>
    public void Update(float deltaTime)
    {
        double now = Core.Time.timeAsDouble;
        foreach (var (id, v) in voices)
        {
            Advance(id, v, now);
        }
    }

    public void Dispose()
    {
        voices.Clear();
        spare.Clear();
    }

    private void Advance(int id, Voice v, double now)
    {
        if (!v.paused)
        {
            v.position += Math.Max(0.0, now - v.lastTime) * MathF.Max(0f, v.pitch);
        }

        v.lastTime = now;
        double length = v.clip.length;
        if (v.position + 1e-6 >= length)
        {
            if (v.loop && length > 0)
            {
                v.position %= length;
            }
            else
            {
                End(id);
            }
        }
    }

    private void End(int id)
    {
        if (voices.Remove(id, out var v))
        {
            v.clip = null!;
            spare.Push(v);
        }
    }

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public double position;
        public float pitch;
        public bool loop;
        public bool paused;
        public double lastTime;
    }
}

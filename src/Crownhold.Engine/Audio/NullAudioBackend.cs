namespace Crownhold.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: each voice advances by the frame's step times its pitch and ends
/// when it reaches the clip's length, so a voice lasts length ÷ pitch seconds of game time, as it
/// would on a device. A voice started during a frame begins advancing on the next frame.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = [];
    private int nextId = 1;

    public string name => "null";

    /// <summary>Voices still playing (for tests and stats).</summary>
    public int playingCount => voices.Count;

    public int Play(AudioClip clip, in VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = nextId++;
        voices[id] = new Voice { clip = clip, pitch = settings.pitch, loop = settings.loop, fresh = true };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Set(int voice, in VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.pitch = settings.pitch;
            v.loop = settings.loop;
        }
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update(float deltaTime)
    {
        foreach (var (id, v) in voices)
        {
            if (v.fresh)
            {
                v.fresh = false;
                continue;
            }

            v.position += deltaTime * (double)MathF.Max(0f, v.pitch);
            double length = v.clip.length;
            if (v.position + 1e-6 >= length)
            {
                if (v.loop && length > 0)
                {
                    v.position %= length;
                }
                else
                {
                    voices.Remove(id);
                }
            }
        }
    }

    public void Dispose() => voices.Clear();

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public double position;
        public float pitch;
        public bool loop;
        public bool fresh;
    }
}

namespace Crownhold.Engine.Audio;

/// <summary>Plays voices on a device (or pretends to). Voice ids are positive; 0 means "not playing".</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("null", "raylib 48000 Hz").</summary>
    string name { get; }

    /// <summary>Starts a voice of the clip; 0 if it could not start.</summary>
    int Play(AudioClip clip, in VoiceSettings settings);

    void Stop(int voice);

    /// <summary>Updates a playing voice's gain, pan and pitch.</summary>
    void Set(int voice, in VoiceSettings settings);

    /// <summary>False once the voice ended by itself or was stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Holds a voice where it is (the game is paused) or lets it go on; a held voice still counts as playing.</summary>
    void SetPaused(int voice, bool paused)
    {
    }

    /// <summary>Once per frame, with the frame's game-time step.</summary>
    void Update(float deltaTime);
}

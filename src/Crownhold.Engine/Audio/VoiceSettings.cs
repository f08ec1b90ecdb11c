namespace Crownhold.Engine.Audio;

/// <summary>What one playing voice sounds like this frame: final gain, stereo pan and pitch.</summary>
public struct VoiceSettings
{
    /// <summary>Linear gain, 0 to 1, after mixer groups and distance.</summary>
    public float volume;

    /// <summary>-1 full left, 0 centre, 1 full right.</summary>
    public float pan;

    /// <summary>Playback speed; 2 plays an octave up in half the time.</summary>
    public float pitch;

    public bool loop;
}

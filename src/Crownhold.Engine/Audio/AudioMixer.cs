namespace Crownhold.Engine.Audio;

/// <summary>The standard buses: master, with music and sound effects under it.</summary>
public sealed class AudioMixer
{
    public AudioMixer()
    {
        master = new MixerGroup("Master");
        music = new MixerGroup("Music", master, 0.8f);
        sfx = new MixerGroup("Sfx", master);
    }

    public MixerGroup master { get; }

    public MixerGroup music { get; }

    public MixerGroup sfx { get; }
}

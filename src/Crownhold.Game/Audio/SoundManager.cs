using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.Audio;

/// <summary>Plays every sound effect of the scene: one sound object per SoundData, made on first use.</summary>
[ContentType]
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    /// <summary>The mixer group of sound effects; none = the engine's standard sfx group.</summary>
    public MixerGroup? sfxGroup;

    public float startMasterVol;
    public float sfxVol;
    public float musicVol;
    public float ambientVol;

    private readonly Dictionary<SoundData, SoundObject> soundDataset = [];

    /// <summary>Sound objects made so far (for tests and tools).</summary>
    public int soundObjectCount => soundDataset.Count;

    /// <summary>Plays the sound at the position; screens pass any position (their sounds are 2D).</summary>
    public SoundObject.SourcePlayInfo PlaySound(SoundData sound, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!soundDataset.TryGetValue(sound, out var soundObject))
        {
            var holder = new SceneObject(sound.name, sceneObject);
            soundObject = holder.AddComponent<SoundObject>();
            soundObject.Setup(sound, sfxGroup ?? EngineRuntime.Current?.GetSystem<AudioSystem>().mixer.sfx);
            soundDataset[sound] = soundObject;
        }

        return soundObject.AddSound(position);
    }

    /// <summary>Stops the play of the handle, unless its source has since been reused or the play was refused.</summary>
    public void StopSound(SoundObject.SourcePlayInfo info)
    {
        var source = info.source;
        if (source is not null && EngineObject.Exists(source.audioSource) && source.generation == info.generation)
        {
            source.audioSource.Stop();
        }
    }
}

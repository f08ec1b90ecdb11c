using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera; 3D sources are heard from here. The most
/// recently enabled listener is the one in use.</summary>
[ContentType]
public sealed class AudioListener : Component
{
    private AudioSystem? system;

    protected override void OnEnable()
    {
        system = EngineRuntime.Current?.GetSystem<AudioSystem>();
        system?.SetListener(this);
    }

    protected override void OnDisable() => system?.ClearListener(this);
}

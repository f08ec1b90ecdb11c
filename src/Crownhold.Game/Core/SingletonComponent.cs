using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>
/// Base of the scene-wide managers. <see cref="Instance"/> finds the first component of the type in the
/// active scene (inactive objects included) on first use, and again once the cached one was destroyed,
/// so after a scene change every manager is the new scene's own.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    [ThreadStatic]
    private static T? instance;

    public static T? Instance
    {
        get
        {
            // A manager left over from another engine on this thread (test hosts are disposed, not
            // unloaded) is not this scene's.
            var scene = EngineRuntime.Current?.scenes.activeScene;
            if (instance is null || instance.IsDestroyed || instance.sceneObject.IsDestroyed || instance.sceneObject.scene != scene)
            {
                instance = scene?.FindFirst<T>(includeInactive: true);
            }

            return instance;
        }
    }
}

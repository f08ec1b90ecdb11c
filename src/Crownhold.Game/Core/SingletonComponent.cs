using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>
/// Base of the scene-wide managers. <see cref="Instance"/> finds the first component of T in the
/// active scene (inactive objects included) on first use and caches it until its object is
/// destroyed, so after a scene change the new scene's own component is found.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>
{
    private static T? instance;

    /// <summary>The scene's component of T, or null if the scene has none.</summary>
    public static T? Instance
    {
        get
        {
            var cached = instance;
            if (cached is null || cached.IsDestroyed || cached.sceneObject.IsDestroyed || !InActiveScene(cached))
            {
                cached = EngineRuntime.Current is null ? null : SceneManager.activeScene.FindFirst<T>(includeInactive: true);
                instance = cached;
            }

            return cached;
        }
    }

    // A cached component of another runtime's scene (tests run several engines side by side) is
    // not this scene's singleton.
    private static bool InActiveScene(T component) =>
        EngineRuntime.Current is { } runtime && component.sceneObject.scene == runtime.scenes.activeScene;
}

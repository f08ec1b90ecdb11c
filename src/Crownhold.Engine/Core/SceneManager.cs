/*
 * Forwards each call to the SceneDirector of the current runtime, looked up afresh on every
 * access, and throws InvalidOperationException when no runtime is current.
 */
namespace Crownhold.Engine.Core;

/// <summary>Scene loading of the current runtime.</summary>
public static class SceneManager
{
    private static SceneDirector Director => EngineRuntime.Current?.scenes ?? throw new InvalidOperationException("No running engine.");

    public static Scene activeScene => Director.activeScene;

    public static void Load(int buildIndex) => Director.Load(buildIndex);

    public static void Load(string sceneName) => Director.Load(sceneName);

    public static int sceneCountInBuildSettings => Director.source?.BuildList.Count ?? 0;
}

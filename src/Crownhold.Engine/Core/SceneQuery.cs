/*
 * Forwards type searches to the current runtime's active scene, holding no state itself.
 */
namespace Crownhold.Engine.Core;

/// <summary>Scene-wide look-ups in the active scene.</summary>
public static class SceneQuery
{
    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class => EngineRuntime.Current?.scenes.activeScene.FindFirst<T>(includeInactive);

    public static List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        // With no current runtime this call is skipped, so callers get an empty list, never null.
        EngineRuntime.Current?.scenes.activeScene.FindAll(list, includeInactive);
        return list;
    }
}

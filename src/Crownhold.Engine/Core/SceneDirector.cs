namespace Crownhold.Engine.Core;

/// <summary>Loads scenes by build index or name. A load runs at the end of the frame: everything of the
/// old scene (singletons included) is destroyed, then the new scene is built from its source.</summary>
public sealed class SceneDirector
{
    private readonly EngineRuntime runtime;
    private string? pendingName;

    internal SceneDirector(EngineRuntime runtime)
    {
        this.runtime = runtime;
        activeScene = new Scene("Untitled", -1);
    }

    public ISceneSource? source { get; set; }

    public Scene activeScene { get; private set; }

    public bool isLoadPending => pendingName is not null;

    /// <summary>Raised after a scene was built and activated.</summary>
    public event Action<Scene>? OnSceneLoaded;

    public void Load(int buildIndex)
    {
        var list = source?.BuildList;
        if (list is null || buildIndex < 0 || buildIndex >= list.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list.");
            return;
        }

        pendingName = list[buildIndex];
    }

    public void Load(string sceneName)
    {
        if (source is null || !source.Has(sceneName))
        {
            Log.Error($"Scene '{sceneName}' does not exist.");
            return;
        }

        pendingName = sceneName;
    }

    /// <summary>Loads at once (start-up and tests); inside a frame prefer the deferred Load.</summary>
    public void LoadNow(string sceneName)
    {
        pendingName = sceneName;
        RunPendingLoad();
    }

    public void LoadNow(int buildIndex)
    {
        Load(buildIndex);
        RunPendingLoad();
    }

    /// <summary>Replaces the active scene with an empty one made in code.</summary>
    public Scene NewEmptyScene(string sceneName)
    {
        Unload();
        activeScene = new Scene(sceneName, -1);
        runtime.time.levelLoadTime = runtime.time.time;
        return activeScene;
    }

    internal void RunPendingLoad()
    {
        if (pendingName is null)
        {
            return;
        }

        var sceneName = pendingName;
        pendingName = null;
        Unload();
        int index = -1;
        if (source is not null)
        {
            for (int i = 0; i < source.BuildList.Count; i++)
            {
                if (source.BuildList[i] == sceneName)
                {
                    index = i;
                    break;
                }
            }
        }

        activeScene = new Scene(sceneName, index);
        runtime.time.levelLoadTime = runtime.time.time;
        source?.Build(sceneName, activeScene);
        OnSceneLoaded?.Invoke(activeScene);
    }

    private void Unload()
    {
        runtime.FlushDestroys();
        activeScene.DestroyAll();
    }
}

namespace Crownhold.Engine.Core;

/// <summary>Where scenes come from: the build list and a way to fill a new scene.</summary>
public interface ISceneSource
{
    /// <summary>The scene names by build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>True when a scene of that name can be built (listed or not).</summary>
    bool Has(string sceneName);

    /// <summary>Creates the scene's objects in the given, already active, scene.</summary>
    void Build(string sceneName, Scene scene);
}

/// <summary>Scenes built by code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> buildList = [];
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public IReadOnlyList<string> BuildList => buildList;

    /// <summary>Adds a scene; with inBuild it takes the next build index.</summary>
    public CodeSceneSource Add(string sceneName, Action<Scene> build, bool inBuild = true)
    {
        builders[sceneName] = build;
        if (inBuild)
        {
            buildList.Add(sceneName);
        }

        return this;
    }

    public bool Has(string sceneName) => builders.ContainsKey(sceneName);

    public void Build(string sceneName, Scene scene) => builders[sceneName](scene);
}

namespace Crownhold.Engine.Core;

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

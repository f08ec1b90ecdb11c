using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content;

/// <summary>Scenes from content files: the build list of scenes/build.yaml and scenes/**.yaml.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentDatabase database;

    internal ContentSceneSource(ContentDatabase database) => this.database = database;

    public IReadOnlyList<string> BuildList => database.BuildList;

    public bool Has(string sceneName) => database.HasScene(sceneName);

    /// <summary>Builds every object of the scene with its fields and references set, then activates them together.</summary>
    public void Build(string sceneName, Scene scene)
    {
        int before = database.errors.Count;
        var roots = database.BuildScene(sceneName);
        for (int i = before; i < database.errors.Count; i++)
        {
            Log.Error(database.errors[i].ToString());
        }

        // The content's physics settings (layers, collision matrix) hold in every world it plays.
        if (EngineRuntime.Current is { } runtime && database.TryGet<Physics.PhysicsConfig>("physics", out var physics) && physics.settings is { } settings)
        {
            runtime.GetSystem<Physics.PhysicsWorld>().ApplySettings(settings);
        }

        SceneObject.MaterializeScene(scene, roots);
    }
}

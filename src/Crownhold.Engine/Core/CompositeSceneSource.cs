/*
 * Presents several scene sources as one, with earlier sources winning when names clash. Later
 * sources add scenes by name but none to the build list.
 */
namespace Crownhold.Engine.Core;

/// <summary>Scenes from several sources: the first source gives the build list; names are looked up in order.</summary>
public sealed class CompositeSceneSource : ISceneSource
{
    private readonly ISceneSource[] sources;

    public CompositeSceneSource(params ISceneSource[] sources)
    {
        // BuildList reads sources[0], so an empty array must fail here.
        if (sources.Length == 0)
        {
            throw new ArgumentException("At least one scene source is needed.", nameof(sources));
        }

        this.sources = sources;
    }

    public IReadOnlyList<string> BuildList => sources[0].BuildList;

    public bool Has(string sceneName) => Array.Exists(sources, s => s.Has(sceneName));

    public void Build(string sceneName, Scene scene)
    {
        foreach (var source in sources)
        {
            if (source.Has(sceneName))
            {
                source.Build(sceneName, scene);
                // Without this return, a later source with the same name would build into the same
                // scene.
                return;
            }
        }

        throw new InvalidOperationException($"No scene '{sceneName}'.");
    }
}

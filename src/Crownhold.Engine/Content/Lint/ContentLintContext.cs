using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content.Lint;

/// <summary>What a content rule sees: every scene as built, every asset loaded, and where to report.</summary>
public sealed class ContentLintContext
{
    private readonly ContentDatabase database;
    private readonly ContentPlaces places;
    private readonly IReadOnlyList<Asset> assets;

    internal ContentLintContext(ContentDatabase database, ContentPlaces places, IReadOnlyDictionary<string, List<SceneObject>> scenes, IReadOnlyList<Asset> assets)
    {
        this.database = database;
        this.places = places;
        this.scenes = scenes;
        this.assets = assets;
    }

    /// <summary>Each scene's root objects by scene name ("main", "dev/ui-gallery"), built but not started.</summary>
    public IReadOnlyDictionary<string, List<SceneObject>> scenes { get; }

    /// <summary>Every loaded asset of the type, in path order.</summary>
    public IEnumerable<T> Assets<T>()
        where T : Asset => assets.OfType<T>();

    /// <summary>Every component of the type in the scene, inactive objects included, in file order.</summary>
    public List<T> Components<T>(string scene)
        where T : class
    {
        var found = new List<T>();
        var buffer = new List<T>();
        foreach (var root in scenes[scene])
        {
            buffer.Clear();
            root.GetComponentsInChildren(buffer, includeInactive: true);
            found.AddRange(buffer);
        }

        return found;
    }

    /// <summary>
    /// Reports a problem at the value of the field on the target (a component, asset or record), where
    /// it was written, or where a template it was copied from wrote it; without the field or its value,
    /// at the target; failing both, at the start of <paramref name="file"/>.
    /// </summary>
    public void Error(object target, string? field, string message, string file)
    {
        ArgumentNullException.ThrowIfNull(target);
        database.AddError(places.Find(target, field, message) ?? new ContentError(file, 1, 1, message));
    }

    /// <summary>An object's path from its root, as errors name it ("MainBuildings/house_2").</summary>
    public static string PathOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return ObjectPath.Of(transform);
    }

    /// <summary>The file of a scene, under the content folder ("scenes/main.yaml").</summary>
    public string SceneFile(string scene) => database.FileOf("scenes/" + scene);

    /// <summary>The file of an asset, under the content folder.</summary>
    public string FileOf(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return database.FileOf(asset.assetPath);
    }
}

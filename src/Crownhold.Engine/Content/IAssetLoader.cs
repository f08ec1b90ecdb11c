using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content;

/// <summary>Loads the asset of one non-YAML file kind (sounds, images...), registered by extension.</summary>
public interface IAssetLoader
{
    /// <summary>Reads the file; report problems through the context and return null when nothing usable was read.</summary>
    Asset? Load(AssetLoadContext context);
}

/// <summary>An asset that checks or derives data once all its fields are bound.</summary>
public interface IContentLoaded
{
    void OnContentLoaded(AssetLoadContext context);
}

/// <summary>The file being loaded and where its problems go.</summary>
public sealed class AssetLoadContext
{
    private readonly FileContext file;

    internal AssetLoadContext(FileContext file, string assetPath, string fullPath)
    {
        this.file = file;
        this.assetPath = assetPath;
        this.fullPath = fullPath;
    }

    public ContentDatabase database => file.database;

    /// <summary>The asset's identity, the path without extension ("sounds/hit").</summary>
    public string assetPath { get; }

    /// <summary>The file under the content folder, with extension.</summary>
    public string fileName => file.file;

    public string fullPath { get; }

    public void Error(int line, int column, string message) =>
        file.database.AddError(new ContentError(file.file, line, column, message));

    /// <summary>Another asset by path (without '@'); null (and an error here) when missing.</summary>
    public T? Require<T>(string path, int line = 1, int column = 1)
        where T : Asset
    {
        var found = database.TryLoadAsset(path);
        if (found is T t)
        {
            return t;
        }

        Error(line, column, found is null ? $"Missing asset '@{path}'" : $"'@{path}' is a {found.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}

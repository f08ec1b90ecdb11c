using Crownhold.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>The file being loaded and where its problems go.</summary>
public sealed class AssetLoadContext
{
    private readonly FileContext file;

    internal AssetLoadContext(FileContext file, string assetPath, string fullPath, YamlMappingNode? document = null)
    {
        this.file = file;
        this.assetPath = assetPath;
        this.fullPath = fullPath;
        this.document = document;
    }

    public ContentDatabase database => file.database;

    /// <summary>The asset's identity, the path without extension ("sounds/hit").</summary>
    public string assetPath { get; }

    /// <summary>The file under the content folder, with extension.</summary>
    public string fileName => file.file;

    public string fullPath { get; }

    /// <summary>The file's map, for checks that point at one of its values; null for non-YAML files.</summary>
    public YamlMappingNode? document { get; }

    public void Error(int line, int column, string message) => file.Error(new YamlDotNet.Core.Mark(0, line, column), message);

    /// <summary>Errors found in this file so far, its fields' included.</summary>
    public int errorCount => file.errorCount;

    /// <summary>An error at a node of <see cref="document"/>; at the file's start when there is none.</summary>
    public void Error(YamlNode? node, string message)
    {
        if (node is null)
        {
            Error(1, 1, message);
        }
        else
        {
            file.Error(node, message);
        }
    }

    /// <summary>The node at a path of map keys (text) and list indices (numbers) from the file's map, or null.</summary>
    public YamlNode? Node(params object[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        YamlNode? node = document;
        foreach (var step in path)
        {
            node = (node, step) switch
            {
                (YamlMappingNode map, string key) when map.Children.TryGetValue(new YamlScalarNode(key), out var value) => value,
                (YamlSequenceNode list, int index) when index >= 0 && index < list.Children.Count => list.Children[index],
                _ => null,
            };
        }

        return node;
    }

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

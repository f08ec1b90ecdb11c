using System.Globalization;
using System.Reflection;
using Crownhold.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>
/// Every content file under one folder: data assets, object templates, scenes and the build list.
/// Assets are loaded once and shared; errors of all files are collected before anything fails.
/// </summary>
public sealed class ContentDatabase
{
    internal const string BuildListPath = "scenes/build.yaml";

    private readonly Dictionary<string, ContentFileEntry> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly List<string> templatesInProgress = [];
    private readonly Dictionary<string, YamlMappingNode?> documents = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, YamlStream> preparsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAssetLoader> loaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ContentError> errorList = [];
    private readonly HashSet<ContentError> errorSet = [];
    private readonly ContentBinder binder;
    private readonly ObjectTreeBuilder objects;
    private readonly ContentPlaces places = new();
    private List<string>? buildList;

    /// <summary>Indexes the files under the folder; nothing is read until assets are asked for.</summary>
    public ContentDatabase(string root, ContentTypeRegistry? types = null)
    {
        this.root = Path.GetFullPath(root);
        this.types = types ?? new ContentTypeRegistry();
        binder = new ContentBinder(this);
        objects = new ObjectTreeBuilder(this, binder);
        scenes = new ContentSceneSource(this);
        IndexFiles();
        foreach (var setup in this.types.Setups)
        {
            setup.Configure(this);
        }
    }

    /// <summary>The content folder (absolute).</summary>
    public string root { get; }

    public ContentTypeRegistry types { get; }

    /// <summary>Every error found so far, in the order found.</summary>
    public IReadOnlyList<ContentError> errors => errorList;

    /// <summary>The scenes of this content, for the scene manager.</summary>
    public ContentSceneSource scenes { get; }

    /// <summary>Asset paths of every loadable file (without extension).</summary>
    public IEnumerable<string> AssetPaths => files.Values.Where(f => f.kind is ContentFileKind.Yaml or ContentFileKind.Other).Select(f => f.assetPath);

    /// <summary>Opens a content folder, loads and checks every file, and throws with all errors if any.</summary>
    public static ContentDatabase Open(string root, params Assembly[] gameAssemblies)
    {
        var db = new ContentDatabase(root, new ContentTypeRegistry(gameAssemblies));
        db.LoadAll();
        db.ThrowIfErrors();
        return db;
    }

    /// <summary>Loads a non-YAML file kind by extension (".wav").</summary>
    public void RegisterLoader(string extension, IAssetLoader loader)
    {
        loaders[extension.StartsWith('.') ? extension : "." + extension] = loader;
        IndexFiles();
    }

    /// <summary>Reads fields of this type with custom code (curves, gradients...).</summary>
    public void RegisterValueReader(Type type, ContentValueReader reader) => binder.AddReader(type, reader);

    /// <summary>Loads every asset, the build list and every scene, collecting all errors.</summary>
    public void LoadAll()
    {
        ParseAllInParallel();
        places.recording = types.Lints.Count > 0;
        var scenes = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
        foreach (var entry in files.Values.OrderBy(f => f.file.Contains('/', StringComparison.Ordinal) ? 1 : 0).ThenBy(f => f.file, StringComparer.Ordinal))
        {
            switch (entry.kind)
            {
                case ContentFileKind.Yaml or ContentFileKind.Other:
                    TryLoadAsset(entry.assetPath);
                    break;
                case ContentFileKind.BuildList:
                    _ = BuildList;
                    break;
                case ContentFileKind.Scene:
                    scenes[entry.sceneName] = BuildScene(entry.sceneName);
                    break;
            }
        }

        RunLints(scenes);
        places.Clear();
        preparsed.Clear();
    }

    /// <summary>The cross-file rules, over every scene and asset just loaded.</summary>
    private void RunLints(Dictionary<string, List<SceneObject>> scenes)
    {
        if (types.Lints.Count == 0)
        {
            return;
        }

        var loaded = assets.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Value).ToList();
        var context = new Lint.ContentLintContext(this, places, scenes, loaded);
        foreach (var lint in types.Lints)
        {
            lint.Run(context);
        }
    }

    /// <summary>
    /// Reads and parses every YAML file on worker threads (most of a cold load is parsing). The loads
    /// then bind the parsed trees one by one in their usual order, so assets and errors come out as
    /// before; a file that fails a bound or does not parse is left to its usual load, which reports it.
    /// </summary>
    private void ParseAllInParallel()
    {
        var yaml = files.Values.Where(f => f.kind != ContentFileKind.Other).ToArray();
        Parallel.ForEach(yaml, entry =>
        {
            try
            {
                if (new FileInfo(entry.fullPath).Length > YamlLimits.MaxBytes)
                {
                    return;
                }

                var text = File.ReadAllText(entry.fullPath);
                if (!YamlLimits.Check(text, null))
                {
                    return;
                }

                var stream = new YamlStream();
                stream.Load(new StringReader(text));
                preparsed[entry.file] = stream;
            }
            catch (Exception e) when (e is YamlException or IOException or UnauthorizedAccessException)
            {
                // Reported by the usual load of the file.
            }
        });
    }

    /// <summary>Where loaded values were written, for the cross-file rules.</summary>
    internal ContentPlaces Places => places;

    /// <summary>The file (path under the content folder, with extension) of an asset path; the path itself when unknown.</summary>
    internal string FileOf(string assetPath) => files.TryGetValue(assetPath, out var entry) ? entry.file : assetPath;

    public void ThrowIfErrors()
    {
        if (errorList.Count > 0)
        {
            throw new ContentException([.. errorList]);
        }
    }

    /// <summary>The asset at that path ("data/levels/tutorial", '@' optional); throws when missing or of another type.</summary>
    public T Get<T>(string path)
        where T : Asset
    {
        var asset = TryLoadAsset(path.TrimStart('@'));
        return asset switch
        {
            T t => t,
            null => throw new ContentException($"Missing asset '@{path.TrimStart('@')}'."),
            _ => throw new ContentException($"'@{path.TrimStart('@')}' is a {asset.GetType().Name}, not a {typeof(T).Name}."),
        };
    }

    public bool TryGet<T>(string path, out T asset)
        where T : Asset
    {
        asset = (TryLoadAsset(path.TrimStart('@')) as T)!;
        return asset is not null;
    }

    /// <summary>Scene names by build index, from scenes/build.yaml (empty when it is missing).</summary>
    public IReadOnlyList<string> BuildList => buildList ??= ReadBuildList();

    public bool HasScene(string sceneName) => files.ContainsKey("scenes/" + sceneName) && files["scenes/" + sceneName].kind == ContentFileKind.Scene;

    /// <summary>Builds a scene's root objects as prototypes with every field and reference set.</summary>
    internal List<SceneObject> BuildScene(string sceneName)
    {
        var entry = files["scenes/" + sceneName];
        var file = new FileContext(this, entry.file, objectFile: true);
        var doc = Document(entry);
        return doc is null ? [] : objects.BuildScene(doc, file);
    }

    internal Asset? TryLoadAsset(string path)
    {
        if (assets.TryGetValue(path, out var done))
        {
            return done;
        }

        if (failed.Contains(path) || !files.TryGetValue(path, out var entry) || entry.kind is not (ContentFileKind.Yaml or ContentFileKind.Other))
        {
            return null;
        }

        if (templatesInProgress.Contains(path))
        {
            return null;
        }

        Asset? asset = entry.kind == ContentFileKind.Other ? LoadOther(entry) : LoadYaml(entry);
        if (asset is null)
        {
            failed.Add(path);
            return null;
        }

        assets[path] = asset;
        return asset;
    }

    /// <summary>An '@path' value met while loading another file; errors are reported at the value.</summary>
    internal Asset? LoadReferenced(string path, YamlScalarNode node, FileContext from)
    {
        if (files.TryGetValue(path, out var entry) && entry.kind is ContentFileKind.Scene or ContentFileKind.BuildList)
        {
            from.Error(node, $"'@{path}' is a scene, not an asset");
            return null;
        }

        if (!files.ContainsKey(path))
        {
            from.Error(node, $"Missing asset '@{path}'");
            return null;
        }

        return TryLoadAsset(path);
    }

    /// <summary>A template to copy into another tree; a template reached again while it is being built is a cycle.</summary>
    internal Template? LoadForInstance(string path, YamlScalarNode node, FileContext from)
    {
        int at = templatesInProgress.IndexOf(path);
        if (at >= 0)
        {
            var chain = string.Join(" -> ", templatesInProgress.Skip(at).Append(path));
            from.Error(node, $"Reference cycle: {chain}");
            return null;
        }

        var asset = LoadReferenced(path, node, from);
        if (asset is null)
        {
            return null;
        }

        if (asset is Template template)
        {
            return template;
        }

        from.Error(node, $"'@{path}' is a {asset.GetType().Name}, not a template");
        return null;
    }

    internal void AddError(ContentError error)
    {
        if (errorSet.Add(error))
        {
            errorList.Add(error);
        }
    }

    private void IndexFiles()
    {
        if (!Directory.Exists(root))
        {
            AddError(new ContentError(string.Empty, 1, 1, $"Content folder '{root}' does not exist"));
            return;
        }

        foreach (var full in ContentFiles.Under(root, (rel, message) => AddError(new ContentError(rel, 1, 1, message))))
        {
            var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            var ext = Path.GetExtension(rel);
            bool yaml = ext.Equals(".yaml", StringComparison.OrdinalIgnoreCase) || ext.Equals(".yml", StringComparison.OrdinalIgnoreCase);
            if (!yaml && !loaders.ContainsKey(ext))
            {
                continue;
            }

            var assetPath = rel[..^ext.Length];
            if (files.TryGetValue(assetPath, out var existing))
            {
                if (existing.file != rel)
                {
                    AddError(new ContentError(rel, 1, 1, $"Another file has the same asset path '@{assetPath}': {existing.file}"));
                }

                continue;
            }

            var kind = !yaml ? ContentFileKind.Other
                : rel == BuildListPath ? ContentFileKind.BuildList
                : rel.StartsWith("scenes/", StringComparison.Ordinal) ? ContentFileKind.Scene
                : ContentFileKind.Yaml;
            files[assetPath] = new ContentFileEntry(rel, assetPath, full, kind);
        }
    }

    private YamlMappingNode? Document(ContentFileEntry entry)
    {
        if (documents.TryGetValue(entry.file, out var cached))
        {
            return cached;
        }

        YamlMappingNode? root = null;
        var file = new FileContext(this, entry.file, objectFile: false);
        try
        {
            if (!preparsed.TryRemove(entry.file, out var stream))
            {
                stream = new YamlStream();
                if (!YamlLimits.TryRead(entry.fullPath, file, out var text))
                {
                    documents[entry.file] = null;
                    return null;
                }

                stream.Load(new StringReader(text));
            }

            if (stream.Documents.Count == 0)
            {
                file.Error(Mark.Empty, "The file is empty");
            }
            else if (stream.Documents[0].RootNode is YamlMappingNode map)
            {
                root = map;
            }
            else
            {
                file.Error(stream.Documents[0].RootNode, "A content file must be a map of fields");
            }
        }
        catch (YamlException e)
        {
            var message = e.InnerException is not null && e.Message.StartsWith("(Line", StringComparison.Ordinal) ? e.InnerException.Message : e.Message;
            file.Error(e.Start, message.TrimEnd('.'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Error(Mark.Empty, $"The file cannot be read: {e.Message}");
        }

        documents[entry.file] = root;
        return root;
    }

    private Asset? LoadYaml(ContentFileEntry entry)
    {
        var doc = Document(entry);
        if (doc is null)
        {
            return null;
        }

        if (doc.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode))
        {
            return LoadDataAsset(entry, doc, typeNode);
        }

        templatesInProgress.Add(entry.assetPath);
        try
        {
            var file = new FileContext(this, entry.file, objectFile: true);
            return objects.BuildTemplate(doc, file, entry.assetPath, t => assets[entry.assetPath] = t);
        }
        finally
        {
            templatesInProgress.Remove(entry.assetPath);
        }
    }

    private Asset? LoadDataAsset(ContentFileEntry entry, YamlMappingNode doc, YamlNode typeNode)
    {
        var file = new FileContext(this, entry.file, objectFile: false);
        var name = (typeNode as YamlScalarNode)?.Value ?? string.Empty;
        if (!types.TryGet(name, out var type, out var error))
        {
            file.Error(typeNode, error);
            return null;
        }

        if (!typeof(Asset).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            file.Error(typeNode, $"'{name}' is not a data asset type");
            return null;
        }

        var asset = (Asset)Activator.CreateInstance(type)!;
        asset.assetPath = entry.assetPath;

        // Registered before its fields are bound, so assets may refer to each other in a ring.
        assets[entry.assetPath] = asset;
        binder.BindFields(doc, asset, file, "type");
        (asset as IContentLoaded)?.OnContentLoaded(new AssetLoadContext(file, entry.assetPath, entry.fullPath, doc));
        return asset;
    }

    private Asset? LoadOther(ContentFileEntry entry)
    {
        var file = new FileContext(this, entry.file, objectFile: false);
        var loader = loaders[Path.GetExtension(entry.file)];
        var context = new AssetLoadContext(file, entry.assetPath, entry.fullPath);
        try
        {
            var asset = loader.Load(context);
            if (asset is not null)
            {
                asset.assetPath = entry.assetPath;
            }

            return asset;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            context.Error(1, 1, $"The file cannot be read: {e.Message}");
            return null;
        }
    }

    private List<string> ReadBuildList()
    {
        var list = new List<string>();
        if (!files.TryGetValue(BuildListPath[..^".yaml".Length], out var entry))
        {
            return list;
        }

        var doc = Document(entry);
        if (doc is null)
        {
            return list;
        }

        var file = new FileContext(this, entry.file, objectFile: false);
        var byIndex = new SortedDictionary<int, (string scene, YamlNode node)>();
        foreach (var (key, value) in doc.Children)
        {
            if (key is not YamlScalarNode { Value: "scenes" })
            {
                file.Error(key, $"The build list has no field '{(key as YamlScalarNode)?.Value}'");
                continue;
            }

            if (value is not YamlSequenceNode seq)
            {
                ContentBinder.Wrong(value, "scenes", "a list of {index, scene} entries", file);
                continue;
            }

            foreach (var item in seq.Children)
            {
                ReadBuildEntry(item, file, byIndex);
            }
        }

        int expected = 0;
        foreach (var (index, (scene, node)) in byIndex)
        {
            if (index != expected)
            {
                file.Error(node, $"Build index {expected} is missing (the list jumps to {index})");
                break;
            }

            list.Add(scene);
            expected++;
        }

        return list;
    }

    private void ReadBuildEntry(YamlNode item, FileContext file, SortedDictionary<int, (string scene, YamlNode node)> byIndex)
    {
        if (item is not YamlMappingNode map)
        {
            ContentBinder.Wrong(item, "A build entry", "a map with 'index' and 'scene'", file);
            return;
        }

        int? index = null;
        YamlScalarNode? indexNode = null;
        YamlScalarNode? sceneNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch ((k as YamlScalarNode)?.Value)
            {
                case "index" when v is YamlScalarNode s && int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i >= 0:
                    index = i;
                    indexNode = s;
                    break;
                case "index":
                    ContentBinder.Wrong(v, "index", "a whole number from 0", file);
                    return;
                case "scene" when v is YamlScalarNode { Value.Length: > 0 } s:
                    sceneNode = s;
                    break;
                case "scene":
                    ContentBinder.Wrong(v, "scene", "a scene name", file);
                    return;
                default:
                    file.Error(k, $"A build entry has no field '{(k as YamlScalarNode)?.Value}'");
                    break;
            }
        }

        if (index is null || sceneNode is null || indexNode is null)
        {
            file.Error(item, "A build entry needs an 'index' and a 'scene'");
            return;
        }

        var sceneName = sceneNode.Value!;
        if (!HasScene(sceneName))
        {
            file.Error(sceneNode, $"Missing scene '{sceneName}' (no file scenes/{sceneName}.yaml)");
            return;
        }

        if (byIndex.TryGetValue(index.Value, out var other))
        {
            file.Error(indexNode, $"Build index {index} is listed twice ({other.scene} and {sceneName})");
            return;
        }

        byIndex[index.Value] = (sceneName, indexNode);
    }
}

internal enum ContentFileKind
{
    Yaml,
    Other,
    Scene,
    BuildList,
}

internal sealed record ContentFileEntry(string file, string assetPath, string fullPath, ContentFileKind kind)
{
    /// <summary>For scenes: the path under scenes/ without extension ("main").</summary>
    public string sceneName => assetPath["scenes/".Length..];
}

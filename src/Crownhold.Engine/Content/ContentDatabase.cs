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
    private const int ParseWorkers = 3;

    private readonly Dictionary<string, ContentFileEntry> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> failed = new(StringComparer.Ordinal);
    private readonly List<string> templatesInProgress = [];
    private readonly Dictionary<string, YamlMappingNode?> documents = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<YamlStream?>> parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAssetLoader> loaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ContentError> errorList = [];
    private readonly HashSet<ContentError> errorSet = [];
    private readonly ContentBinder binder;
    private readonly ObjectTreeBuilder objects;
    private readonly ContentPlaces places = new();
    private List<string>? buildList;
    private bool configuring;
    private bool parsingStarted;
    private readonly string? parseCachePath;
    private Lazy<ParseCache>? parseCache;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] hash, ReadOnlyMemory<byte> events)> cacheable = new(StringComparer.Ordinal);
    private int parsedAfresh;
    private Thread? cacheWriter;

    /// <summary>
    /// Indexes the files under the folder; nothing is read until assets are asked for, unless
    /// parseAhead starts reading and parsing every file on worker threads now (for a load of
    /// everything that follows at once). With a parse cache, <see cref="LoadAll"/> replays the files
    /// unchanged since the cache was written and rewrites it when any file was parsed.
    /// </summary>
    public ContentDatabase(string root, ContentTypeRegistry? types = null, bool parseAhead = false, string? parseCachePath = null)
    {
        this.parseCachePath = parseCachePath;
        this.root = Path.GetFullPath(root);
        this.types = types ?? new ContentTypeRegistry();
        binder = new ContentBinder(this);
        objects = new ObjectTreeBuilder(this, binder);
        scenes = new ContentSceneSource(this);

        // The setups register their loaders before the one walk of the folder.
        configuring = true;
        foreach (var setup in this.types.Setups)
        {
            setup.Configure(this);
        }

        configuring = false;
        IndexFiles();
        if (parseAhead)
        {
            StartParsing();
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
        if (!configuring)
        {
            IndexFiles();
        }
    }

    /// <summary>Reads fields of this type with custom code (curves, gradients...).</summary>
    public void RegisterValueReader(Type type, ContentValueReader reader) => binder.AddReader(type, reader);

    /// <summary>Loads every asset, the build list and every scene, collecting all errors.</summary>
    public void LoadAll()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        StartParsing();
        places.recording = types.Lints.Count > 0;
        var sceneFiles = new List<ContentFileEntry>();
        foreach (var entry in LoadOrder())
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
                    // Read now (its parse errors in their place); built below unless already checked.
                    _ = Document(entry);
                    sceneFiles.Add(entry);
                    break;
            }
        }

        var stamp = errorList.Count == 0 && CheckStampPath is not null
            ? ContentCheckStamp.Compute(types.Assemblies, files.Values, file => cacheable.TryGetValue(file, out var c) ? c.hash : null)
            : null;
        bool alreadyChecked = stamp is not null && ContentCheckStamp.Matches(CheckStampPath!, stamp);
        var loaded = clock.Elapsed.TotalMilliseconds;
        checkedScenes = !alreadyChecked;
        if (!alreadyChecked)
        {
            var scenes = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
            foreach (var entry in sceneFiles)
            {
                scenes[entry.sceneName] = BuildScene(entry.sceneName);
            }

            RunLints(scenes);
            if (stamp is not null && errorList.Count == 0)
            {
                ContentCheckStamp.Write(CheckStampPath!, stamp);
            }
        }

        places.Clear();
        parsed.Clear();
        UpdateParseCache();
        var checks = alreadyChecked
            ? "scenes and content rules unchanged since they were last checked"
            : $"scenes built and content rules checked in {clock.Elapsed.TotalMilliseconds - loaded:0} ms";
        Log.Debug($"Content: {files.Count} files parsed and bound in {loaded:0} ms, {checks}{(parseCache is null ? string.Empty : $" ({parsedAfresh} parsed, the rest replayed from the parse cache)")}; {GC.GetTotalAllocatedBytes() >> 20} MB allocated by the process so far.");
    }

    /// <summary>
    /// Where the fingerprint of the last fully checked load is kept: beside the parse cache (so only
    /// a start-up with a data folder skips checks, never --validate-content or a test).
    /// </summary>
    internal string? CheckStampPath => parseCachePath is null ? null : Path.ChangeExtension(parseCachePath, ".checked");

    /// <summary>Whether the last load built every scene and ran the cross-file rules (false when it found them already checked).</summary>
    internal bool checkedScenes { get; private set; }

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
    /// Starts reading and parsing the YAML files on a few worker threads, in the order the loads
    /// will ask for them, while the main thread binds what is parsed (most of a cold load is
    /// parsing). A file the loads reach first is parsed where it is asked for. A file that passes a
    /// bound or does not parse is left to its usual load, which reports it, so assets and errors
    /// come out as before.
    /// </summary>
    private void StartParsing()
    {
        if (parsingStarted)
        {
            return;
        }

        parsingStarted = true;
        if (parseCachePath is { } cachePath)
        {
            parseCache = new Lazy<ParseCache>(() => ParseCache.Open(cachePath), LazyThreadSafetyMode.ExecutionAndPublication);
        }

        var yaml = new List<Lazy<YamlStream?>>();
        foreach (var entry in LoadOrder().Where(f => f.kind != ContentFileKind.Other))
        {
            var parse = new Lazy<YamlStream?>(() => ParseQuietly(entry), LazyThreadSafetyMode.ExecutionAndPublication);
            parsed[entry.file] = parse;
            yaml.Add(parse);
        }

        // The parser shares a pool of string builders between threads: past a few workers they
        // only wait on each other.
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, ParseWorkers);
        int next = -1;
        for (int i = 0; i < workers; i++)
        {
            var worker = new Thread(() =>
            {
                for (int at = Interlocked.Increment(ref next); at < yaml.Count; at = Interlocked.Increment(ref next))
                {
                    _ = yaml[at].Value;
                }
            })
            { IsBackground = true, Name = "content parse" };
            worker.Start();
        }
    }

    /// <summary>Top-level files first, then by path: the order <see cref="LoadAll"/> loads them in.</summary>
    private List<ContentFileEntry> LoadOrder() =>
        files.Values.OrderBy(f => f.file.Contains('/', StringComparison.Ordinal) ? 1 : 0).ThenBy(f => f.file, StringComparer.Ordinal).ToList();

    private YamlStream? ParseQuietly(ContentFileEntry entry)
    {
        try
        {
            if (parseCache is null)
            {
                return YamlLimits.Load(entry.fullPath, null);
            }

            if (new FileInfo(entry.fullPath).Length > YamlLimits.MaxBytes)
            {
                return null;
            }

            var bytes = File.ReadAllBytes(entry.fullPath);
            var hash = ParseCache.Hash(bytes);
            if (parseCache.Value.TryGet(entry.file, hash, out var cached) && Replay(cached) is { } replayed)
            {
                cacheable[entry.file] = (hash, cached);
                return replayed;
            }

            Interlocked.Increment(ref parsedAfresh);

            // Decoded as File.ReadAllText decodes (UTF-8 unless a byte order mark says otherwise).
            using var text = new StreamReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var events = new List<YamlDotNet.Core.Events.ParsingEvent>();
            var stream = YamlLimits.Parse(text.ReadToEnd(), null, events);
            if (stream is not null && ParseCache.Encode(events) is { } encoded)
            {
                cacheable[entry.file] = (hash, encoded);
            }

            return stream;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong happens again where the loads ask for the file, and is reported there.
            return null;
        }
    }

    /// <summary>A cached file's tree; null when the entry is damaged (the file is parsed instead).</summary>
    private static YamlStream? Replay(ReadOnlyMemory<byte> cached)
    {
        try
        {
            return YamlLimits.Replay(ParseCache.Decode(cached), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>After a load that parsed any file afresh (or found files gone), the cache is written
    /// again on a worker thread (one the process waits for at its end, so the next start finds it).</summary>
    private void UpdateParseCache()
    {
        if (parseCachePath is not { } path || parseCache is null || (parsedAfresh == 0 && cacheable.Count == parseCache.Value.count))
        {
            return;
        }

        var entries = cacheable.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => (f.Key, f.Value.hash, f.Value.events)).ToList();
        var writer = new Thread(() =>
        {
            try
            {
                ParseCache.Write(path, entries);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Debug($"Content parse cache '{path}' not written: {e.Message}");
            }
        })
        { IsBackground = false, Name = "content parse cache" };
        writer.Start();
        cacheWriter = writer;
    }

    /// <summary>How many files the last load parsed instead of replaying them from the parse cache.</summary>
    internal int parsedFiles => parsedAfresh;

    /// <summary>Waits until the parse cache written after the load is on disk.</summary>
    internal void WaitForParseCache() => cacheWriter?.Join();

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
            var stream = parsed.TryRemove(entry.file, out var ahead) ? ahead.Value : null;
            stream ??= YamlLimits.Load(entry.fullPath, file);
            if (stream is null)
            {
                documents[entry.file] = null;
                return null;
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

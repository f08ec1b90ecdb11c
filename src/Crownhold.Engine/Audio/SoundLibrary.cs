using System.Collections.Concurrent;
using System.Diagnostics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// Every clip of content/sounds: synthesized sounds and music (YAML) rendered at load, and WAV
/// files. A clip's identity is its path without extension ("sounds/coin-tick"); content refers to it
/// as "@sounds/coin-tick". A broken file is reported and left out; the others still load. The files
/// are read by the content loader, the same way the game reads them.
/// </summary>
public sealed class SoundLibrary
{
    // Rendered clips by file identity and text: a file that did not change is not rendered again.
    private static readonly ConcurrentDictionary<string, AudioClip> renderCache = new(StringComparer.Ordinal);

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<string> errors = [];

    public IReadOnlyDictionary<string, AudioClip> Clips => clips;

    /// <summary>One line per broken file ("content/sounds/x.yaml(3,5): error: ...").</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>Wall-clock milliseconds spent loading and rendering.</summary>
    public double loadMilliseconds { get; private set; }

    /// <summary>Loads content/sounds under the content root through the content loader (its file
    /// filter, limits and errors); errors are also logged.</summary>
    /// <param name="useCache">Reuse clips rendered earlier in this process.</param>
    /// <param name="diskCache">A folder (in the data folder) that keeps rendered clips between runs,
    /// by a hash of each file's text; a start with a warm cache reads WAV files instead of rendering.</param>
    public static SoundLibrary Load(string contentRoot, bool useCache = true, string? diskCache = null)
    {
        var library = new SoundLibrary();
        var watch = Stopwatch.StartNew();
        var jobs = new List<(string id, string display, Func<AudioClip> render, string cacheKey)>();
        if (Directory.Exists(Path.Combine(contentRoot, "sounds")))
        {
            // The engine's own types are all a sound file may name: synthesized sounds, music, WAV files.
            var database = new ContentDatabase(contentRoot);
            var paths = database.AssetPaths.Where(p => p.StartsWith("sounds/", StringComparison.Ordinal)).ToList();
            paths.Sort(StringComparer.Ordinal);
            foreach (var id in paths)
            {
                string file = database.FileOf(id);
                string display = "content/" + file;
                switch (database.TryLoadAsset(id))
                {
                    case AudioClip clip:
                        jobs.Add((id, display, () => clip, string.Empty));
                        break;
                    case SynthSound or SynthMusic when database.errors.Any(e => e.file == file):
                        break;
                    case SynthSound sound:
                        jobs.Add(Job(id, display, Path.Combine(database.root, file), () => Synthesizer.Render(sound, id), diskCache));
                        break;
                    case SynthMusic music:
                        jobs.Add(Job(id, display, Path.Combine(database.root, file), () => Synthesizer.Render(music, id), diskCache));
                        break;
                    case { } other:
                        library.errors.Add(new ContentError(file, 1, 1, $"'@{id}' is a {other.GetType().Name}, not a sound (SynthSound, SynthMusic or a WAV file)").ToString());
                        break;
                }
            }

            foreach (var error in database.errors)
            {
                if (error.file.Length == 0 || error.file.StartsWith("sounds/", StringComparison.Ordinal))
                {
                    library.errors.Add(error.ToString());
                }
            }
        }
        else
        {
            library.errors.Add($"content/sounds: error: no sounds folder under {contentRoot}");
        }

        var results = new AudioClip?[jobs.Count];
        var failures = new string?[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var job = jobs[i];
            try
            {
                results[i] = useCache && job.cacheKey.Length > 0 ? renderCache.GetOrAdd(job.cacheKey, _ => job.render()) : job.render();
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                failures[i] = $"{job.display}(1,1): error: {e.Message}";
            }
        });
        for (int i = 0; i < jobs.Count; i++)
        {
            if (results[i] is { } clip)
            {
                library.clips[jobs[i].id] = clip;
            }
            else if (failures[i] is { } failure)
            {
                library.errors.Add(failure);
            }
        }

        foreach (var error in library.errors)
        {
            Log.Error(error);
        }

        library.loadMilliseconds = watch.Elapsed.TotalMilliseconds;
        return library;
    }

    /// <summary>A clip by reference ("@sounds/x") or identity ("sounds/x"); null if there is none.</summary>
    public AudioClip? Get(string reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        string id = reference.StartsWith('@') ? reference[1..] : reference;
        return clips.GetValueOrDefault(id);
    }

    private static string Hash(string key) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)))[..32];

    /// <summary>The cached clip, or (if the cache file is unreadable) a fresh render that replaces it.</summary>
    private static Func<AudioClip> FromDisk(string path, Func<AudioClip> render, string id) => () =>
    {
        try
        {
            return WavFile.Decode(id, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return ToDisk(path, render)();
        }
    };

    /// <summary>Renders, then keeps the result in the cache file; a cache that cannot be written is skipped.</summary>
    private static Func<AudioClip> ToDisk(string? path, Func<AudioClip> render) => path is null ? render : () =>
    {
        var clip = render();
        try
        {
            Storage.AtomicFile.Write(path, WavFile.Encode(clip));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The sound still plays; it is rendered again next time.
        }

        return clip;
    };

    /// <summary>A synthesized clip to render, keyed by its file's text for the caches.</summary>
    private static (string id, string display, Func<AudioClip> render, string cacheKey) Job(string id, string display, string fullPath, Func<AudioClip> render, string? diskCache)
    {
        string key = id + "\n" + File.ReadAllText(fullPath);
        string? cached = diskCache is null ? null : Path.Combine(diskCache, Hash(key) + ".wav");
        var job = cached is not null && File.Exists(cached) ? FromDisk(cached, render, id) : ToDisk(cached, render);
        return (id, display, job, key);
    }
}

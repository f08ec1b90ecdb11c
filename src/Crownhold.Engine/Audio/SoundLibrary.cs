using System.Collections.Concurrent;
using System.Diagnostics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>
/// Every clip of content/sounds: synthesized sounds and music (YAML) rendered at load, and WAV
/// files. A clip's identity is its path without extension ("sounds/coin-tick"); content refers to it
/// as "@sounds/coin-tick". A broken file is reported and left out; the others still load.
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

    /// <summary>Loads content/sounds under the content root; errors are also logged.</summary>
    /// <param name="useCache">Reuse clips rendered earlier in this process.</param>
    /// <param name="diskCache">A folder (in the data folder) that keeps rendered clips between runs,
    /// by a hash of each file's text; a start with a warm cache reads WAV files instead of rendering.</param>
    public static SoundLibrary Load(string contentRoot, bool useCache = true, string? diskCache = null)
    {
        var library = new SoundLibrary();
        var watch = Stopwatch.StartNew();
        string folder = Path.Combine(contentRoot, "sounds");
        var jobs = new List<(string id, string display, Func<AudioClip> render, string cacheKey)>();
        if (Directory.Exists(folder))
        {
            var reader = new AudioContentReader();
            var files = Directory.GetFiles(folder, "*.*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
                string display = "content/" + relative;
                string id = relative[..^Path.GetExtension(relative).Length];
                string ext = Path.GetExtension(file).ToLowerInvariant();
                try
                {
                    switch (ext)
                    {
                        case ".yaml" or ".yml":
                            string text = File.ReadAllText(file);
                            string key = id + "\n" + text;
                            string? cached = diskCache is null ? null : Path.Combine(diskCache, Hash(key) + ".wav");
                            var render = cached is not null && File.Exists(cached)
                                ? FromDisk(cached, () => Definition(new AudioContentReader(), text, display, id), id)
                                : ToDisk(cached, Definition(reader, text, display, id));
                            jobs.Add((id, display, render, key));
                            break;
                        case ".wav":
                            var bytes = File.ReadAllBytes(file);
                            jobs.Add((id, display, () => WavFile.Decode(id, bytes), string.Empty));
                            break;
                    }
                }
                catch (Exception e) when (e is ContentFileException or IOException or UnauthorizedAccessException)
                {
                    library.errors.Add(e is ContentFileException ? e.Message : $"{display}(1,1): error: {e.Message}");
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
            catch (Exception e) when (e is FormatException or ArgumentException or ContentFileException)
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
    private static Func<AudioClip> FromDisk(string path, Func<Func<AudioClip>> define, string id) => () =>
    {
        try
        {
            return WavFile.Decode(id, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return ToDisk(path, define())();
        }
    };

    /// <summary>Renders, then keeps the result in the cache file; a cache that cannot be written is skipped.</summary>
    private static Func<AudioClip> ToDisk(string? path, Func<AudioClip> render) => path is null ? render : () =>
    {
        var clip = render();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllBytes(temporary, WavFile.Encode(clip));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The sound still plays; it is rendered again next time.
        }

        return clip;
    };

    private static Func<AudioClip> Definition(AudioContentReader reader, string text, string display, string id)
    {
        switch (AudioContentReader.ReadTypeName(text, display))
        {
            case nameof(SynthSound):
                var sound = reader.Read<SynthSound>(text, display);
                sound.assetPath = id;
                return () => Synthesizer.Render(sound, id);
            case nameof(SynthMusic):
                var music = reader.Read<SynthMusic>(text, display);
                music.assetPath = id;
                return () => Synthesizer.Render(music, id);
            case null:
                throw new ContentFileException($"{display}(1,1): error: the file has no 'type'");
            case var other:
                throw new ContentFileException($"{display}(1,1): error: '{other}' is not a sound type (SynthSound or SynthMusic)");
        }
    }
}

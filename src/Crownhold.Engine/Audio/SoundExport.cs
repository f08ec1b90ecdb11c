using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>Renders every sound in content to WAV files (the --export-sounds tool).</summary>
public static class SoundExport
{
    /// <summary>Writes each clip of the library as folder/name.wav; returns the files written.</summary>
    public static List<string> WriteAll(SoundLibrary library, string folder)
    {
        ArgumentNullException.ThrowIfNull(library);
        var written = new List<string>();
        string root = Path.GetFullPath(folder);
        foreach (var (id, clip) in library.Clips.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            string relative = id.StartsWith("sounds/", StringComparison.Ordinal) ? id["sounds/".Length..] : id;
            string path = Path.GetFullPath(Path.Combine(root, relative + ".wav"));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, WavFile.Encode(clip));
            written.Add(path);
        }

        return written;
    }

    /// <summary>Renders and writes every sound of the content folder; 0 on success, 1 if anything
    /// failed, 2 when there is no content folder with sounds.</summary>
    public static int Run(string folder, string? contentRoot)
    {
        if (contentRoot is null || !Directory.Exists(Path.Combine(contentRoot, "sounds")))
        {
            Log.Error(contentRoot is null
                ? "No content folder found; use --content DIR."
                : $"The content folder '{contentRoot}' has no sounds folder.");
            return 2;
        }

        var library = SoundLibrary.Load(contentRoot, useCache: false);
        try
        {
            var files = WriteAll(library, folder);
            Log.Info($"Exported {files.Count} sounds to {Path.GetFullPath(folder)} (rendered in {library.loadMilliseconds:0} ms).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the sounds to {folder}: {e.Message}");
            return 1;
        }

        return library.Errors.Count == 0 ? 0 : 1;
    }
}

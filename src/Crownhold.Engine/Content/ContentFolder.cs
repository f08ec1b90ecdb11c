namespace Crownhold.Engine.Content;

/// <summary>
/// The one place that decides which content folder a run plays: the folder given on the command line,
/// else "content" next to the executable (a release folder), else the nearest "content" above the
/// executable (a build inside the repository), else the nearest above the working directory. Every
/// reader (content files, the UI font, sound export) asks <see cref="Current"/>.
/// </summary>
public static class ContentFolder
{
    /// <summary>The file that marks a content folder.</summary>
    public const string MarkerFile = "scenes/build.yaml";

    private static string? chosen;

    /// <summary>The folder this run plays: the one set with <see cref="Use"/>, else what <see cref="Find"/> gives.</summary>
    public static string? Current => chosen ??= Find();

    /// <summary>Makes a folder the one every reader uses for the rest of the run.</summary>
    public static void Use(string root) => chosen = Path.GetFullPath(root);

    /// <summary>The given folder (made absolute), else the first content folder found from the
    /// executable's folder, then from the working directory; null when there is none.</summary>
    public static string? Find(string? given = null) =>
        Find(given, AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary><see cref="Find(string?)"/> from chosen start folders (tests).</summary>
    public static string? Find(string? given, string programFolder, string workingFolder)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }

        foreach (var start in (string[])[programFolder, workingFolder])
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, MarkerFile)))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}

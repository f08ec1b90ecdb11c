namespace Crownhold.Engine.Content;

/// <summary>Finds the content folder: the one given, else the nearest "content" with a build list.</summary>
public static class ContentFolder
{
    /// <summary>Walks up from the executable's folder, then from the working directory, to a folder
    /// holding content/scenes/build.yaml; null when there is none.</summary>
    public static string? Find(string? given = null)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }

        foreach (var start in (string[])[AppContext.BaseDirectory, Directory.GetCurrentDirectory()])
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "scenes", "build.yaml")))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}

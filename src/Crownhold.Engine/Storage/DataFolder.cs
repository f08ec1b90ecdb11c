namespace Crownhold.Engine.Storage;

/// <summary>Where the game keeps saves, logs and analytics: one folder per user.</summary>
public static class DataFolder
{
    public const string SettingsFileName = "settings.db";

    /// <summary>
    /// The folder for this OS: $XDG_DATA_HOME/crownhold (or ~/.local/share/crownhold) on Linux,
    /// %APPDATA%\Crownhold on Windows, ~/Library/Application Support/Crownhold on macOS; an
    /// explicit folder (--data-dir) wins.
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Crownhold");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Crownhold");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

        // The XDG rules say a relative value is invalid and must be ignored.
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "crownhold")
            : Path.Combine(home, ".local", "share", "crownhold");
    }
}

using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content;

/// <summary>
/// A fingerprint of one content folder as one build of the game reads it: the build's assemblies,
/// every file's path, and the bytes of every YAML file (by the hashes the parse cache already took).
/// Building every scene and running the cross-file rules is most of a load once parsing is cached,
/// and they give the same answer for the same files and code; so after a load that found no error,
/// the fingerprint is written beside the parse cache, and a later load with the same one skips them.
/// Any changed, added or removed file, or another build, means a full check again.
/// </summary>
internal static class ContentCheckStamp
{
    private const string Version = "content-check 1";

    /// <summary>The fingerprint; null when a YAML file has no hash (it did not parse, so nothing is skipped).</summary>
    public static string? Compute(IEnumerable<Assembly> assemblies, IEnumerable<ContentFileEntry> files, Func<string, byte[]?> hashOf)
    {
        var text = new StringBuilder(Version).Append('\n');
        foreach (var assembly in assemblies.OrderBy(a => a.FullName, StringComparer.Ordinal))
        {
            text.Append(assembly.FullName).Append(' ').Append(assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        }

        foreach (var entry in files.OrderBy(f => f.file, StringComparer.Ordinal))
        {
            text.Append(entry.file).Append(' ');
            if (entry.kind == ContentFileKind.Other)
            {
                // Loaded (and checked) on every start by its loader; scenes only need it to be there.
                text.Append(new FileInfo(entry.fullPath).Length.ToString(CultureInfo.InvariantCulture));
            }
            else if (hashOf(entry.file) is { } hash)
            {
                text.Append(Convert.ToHexString(hash));
            }
            else
            {
                return null;
            }

            text.Append('\n');
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>Whether the file at that path holds this fingerprint.</summary>
    public static bool Matches(string path, string stamp)
    {
        try
        {
            return File.Exists(path) && new FileInfo(path).Length < 256 && File.ReadAllText(path).Trim() == stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static void Write(string path, string stamp)
    {
        try
        {
            Storage.AtomicFile.Write(path, Encoding.UTF8.GetBytes(stamp + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"Content check stamp '{path}' not written: {e.Message}");
        }
    }
}

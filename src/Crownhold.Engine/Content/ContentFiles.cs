using System.Runtime.InteropServices;

namespace Crownhold.Engine.Content;

/// <summary>
/// The files a content folder may give: plain files under it. Links are never followed (one that
/// leads out of the folder is an error), and pipes, sockets and devices are skipped with an error,
/// since opening a pipe for reading waits for a writer that never comes.
/// </summary>
internal static partial class ContentFiles
{
    private const int typeMask = 0xF000;
    private const int regularFile = 0x8000;

    private static readonly EnumerationOptions options = new()
    {
        RecurseSubdirectories = false,
        AttributesToSkip = 0,
        IgnoreInaccessible = true,
        ReturnSpecialDirectories = false,
    };

    /// <summary>Full paths of the plain files under root (not starting with '.'); problems go to report (relative path, message).</summary>
    public static List<string> Under(string root, Action<string, string> report)
    {
        var found = new List<string>();
        var folders = new Stack<DirectoryInfo>();
        var top = new DirectoryInfo(root);

        // A content folder that is itself a link: links inside it are judged against where it really is.
        var realRoot = top.LinkTarget is not null ? top.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? root : root;
        folders.Push(top);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            foreach (var entry in folder.EnumerateFileSystemInfos("*", options))
            {
                if (entry.Name.StartsWith('.'))
                {
                    continue;
                }

                var rel = Path.GetRelativePath(root, entry.FullName).Replace('\\', '/');
                if (entry.LinkTarget is not null)
                {
                    if (!LeadsInside(root, entry) && !LeadsInside(realRoot, entry))
                    {
                        report(rel, "This is a link to something outside the content folder; it is not read");
                    }

                    continue;
                }

                if (entry is DirectoryInfo sub)
                {
                    folders.Push(sub);
                }
                else if (IsPlainFile(entry.FullName))
                {
                    found.Add(entry.FullName);
                }
                else
                {
                    report(rel, "This is not a plain file (a pipe, socket or device); it is not read");
                }
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static bool LeadsInside(string root, FileSystemInfo link)
    {
        try
        {
            var target = link.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null)
            {
                return false;
            }

            var rootWithSeparator = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
            return target.FullName.StartsWith(rootWithSeparator, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool IsPlainFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        // The runtime's own stat (its status struct keeps the mode at byte 4 on every Unix it runs on);
        // the file-type bits are not exposed by System.IO.
        var status = new byte[256];
        try
        {
            return LStat(path, status) == 0 && (BitConverter.ToInt32(status, 4) & typeMask) == regularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, [Out] byte[] status);
}

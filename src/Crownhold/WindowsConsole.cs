using System.Runtime.InteropServices;

namespace Crownhold;

/// <summary>
/// The Windows release is a GUI program, so it gets no console of its own; started from a terminal
/// it borrows that terminal's console, so that --help, errors and --validate-content still show.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            _ = AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to borrow: the log file has every line.
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}

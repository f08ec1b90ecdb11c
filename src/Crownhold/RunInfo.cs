using System.Reflection;
using System.Runtime.InteropServices;

namespace Crownhold;

/// <summary>What a log header or a crash report says about this build and machine.</summary>
internal static class RunInfo
{
    public static string Version { get; } =
        typeof(RunInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(RunInfo).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    public static string Os => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";

    /// <summary>Milliseconds since the operating system started the process.</summary>
    public static double SinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
#pragma warning disable RS0030 // Start-up time is measured against the process's own start, a wall-clock time.
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
    }

    public static string Runtime => $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})";
}

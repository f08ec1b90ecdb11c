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

    public static string Runtime => $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})";
}

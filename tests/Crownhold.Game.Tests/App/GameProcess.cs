using System.Diagnostics;

namespace Crownhold.Game.Tests.App;

/// <summary>Starts the built game executable (copied next to the tests) as a child process.</summary>
internal static class GameProcess
{
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "crownhold.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
    }

    /// <summary>Runs to the end; gives the exit code and both outputs.</summary>
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        using var p = Start(args);
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit.");
        }

        return (p.ExitCode, stdout, stderr.Result);
    }
}

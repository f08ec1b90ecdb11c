namespace Crownhold.Engine.Core;

/// <summary>Writes lines from a level up to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The lowest level shown: Info normally, Debug with --verbose.</summary>
    public LogLevel minimum = LogLevel.Info;

    /// <summary>Prints nothing more (a crash report prints its own single line).</summary>
    public bool muted;

    public void Write(LogLevel level, string text)
    {
        if (muted || level < minimum)
        {
            return;
        }

#pragma warning disable RS0030 // The console sink is where log lines meet the terminal.
        switch (level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("error: " + text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + text);
                break;
            default:
                Console.WriteLine(text);
                break;
        }
#pragma warning restore RS0030
    }
}

namespace Crownhold.Engine.Core;

public enum LogLevel
{
    /// <summary>Detail for the log file only (analytics events, the window library's chatter).</summary>
    Debug,
    Info,
    Warning,
    Error,
}

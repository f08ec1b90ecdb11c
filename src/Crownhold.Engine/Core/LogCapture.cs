namespace Crownhold.Engine.Core;

/// <summary>Keeps the lines of one runtime so that tests can assert exact texts.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<(LogLevel level, string text)> lines = [];

    /// <summary>Lines kept at most; older ones are dropped so long runs stay bounded.</summary>
    public int capacity = 100_000;

    public IReadOnlyList<(LogLevel level, string text)> Lines => lines;

    public IEnumerable<string> Texts => lines.Select(l => l.text);

    public IEnumerable<string> Errors => lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    public bool Contains(string text) => lines.Exists(l => l.text == text);

    public int Count(string text) => lines.Count(l => l.text == text);

    public void Clear() => lines.Clear();

    public void Write(LogLevel level, string text)
    {
        if (lines.Count >= capacity)
        {
            lines.RemoveRange(0, capacity / 10);
        }

        lines.Add((level, text));
    }
}

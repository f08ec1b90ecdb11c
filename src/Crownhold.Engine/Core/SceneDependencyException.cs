namespace Crownhold.Engine.Core;

/// <summary>A scene cannot start: components in it depend on components it does not hold.</summary>
public sealed class SceneDependencyException : Exception
{
    public SceneDependencyException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems)) => this.problems = problems;

    public SceneDependencyException()
        : this([])
    {
    }

    public SceneDependencyException(string message)
        : base(message) => problems = [message];

    public SceneDependencyException(string message, Exception inner)
        : base(message, inner) => problems = [message];

    /// <summary>One line per missing dependency or cycle.</summary>
    public IReadOnlyList<string> problems { get; }
}

namespace Crownhold.Engine.Content;

/// <summary>One problem in a content file, with the place it was found.</summary>
/// <param name="file">The file's path under the content folder, with forward slashes ("templates/units/orc.yaml").</param>
public readonly record struct ContentError(string file, int line, int column, string message)
{
    /// <summary>The line as IDEs and CI read it: <c>content/templates/a.yaml(12,5): error: ...</c>.</summary>
    public override string ToString() => $"content/{file}({line},{column}): error: {message}";
}

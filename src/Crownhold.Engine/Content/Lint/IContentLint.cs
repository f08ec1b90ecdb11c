namespace Crownhold.Engine.Content.Lint;

/// <summary>
/// A rule over the whole content that no single file can check (a lane named in one file and laid in
/// another). Every rule found in the engine and the game runs once a full load has read every file;
/// implementations need a parameterless constructor.
/// </summary>
public interface IContentLint
{
    void Run(ContentLintContext context);
}

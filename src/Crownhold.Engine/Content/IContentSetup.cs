namespace Crownhold.Engine.Content;

/// <summary>
/// Adds loaders and value readers to every content database made with its assembly (the engine's
/// sounds, the game's small records), so tools, tests and the game read content the same way.
/// Implementations need a parameterless constructor.
/// </summary>
public interface IContentSetup
{
    void Configure(ContentDatabase database);
}

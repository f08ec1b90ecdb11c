namespace Crownhold.Engine.Core;

/// <summary>Where scenes come from: the build list and a way to fill a new scene.</summary>
public interface ISceneSource
{
    /// <summary>The scene names by build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>True when a scene of that name can be built (listed or not).</summary>
    bool Has(string sceneName);

    /// <summary>Creates the scene's objects in the given, already active, scene.</summary>
    void Build(string sceneName, Scene scene);
}

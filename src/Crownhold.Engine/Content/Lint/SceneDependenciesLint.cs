using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content.Lint;

/// <summary>
/// Every scene-wide component that a component of a scene declares with <see cref="DependsOnAttribute"/>
/// is in that scene, and no declared dependencies go round in a circle: the scene would refuse to start.
/// </summary>
public sealed class SceneDependenciesLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var (scene, roots) in context.scenes)
        {
            foreach (var (at, message) in SceneDependencies.Problems(roots))
            {
                context.Error(at, null, message, context.SceneFile(scene));
            }
        }
    }
}

using Crownhold.Engine.Content.Lint;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Lint;

/// <summary>
/// No two buildings of a scene share a save key (scene, name and index run together): they would
/// share one saved level, and raising one would raise the other on the next start.
/// </summary>
public sealed class BuildingSaveKeysLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var scene in context.scenes.Keys)
        {
            var byKey = new Dictionary<string, Building>(StringComparer.Ordinal);
            foreach (var building in context.Components<Building>(scene))
            {
                // The scene's name starts every key of the scene; the rest must tell them apart.
                string key = scene + building.buildingName + building.buildingIndex + "Level";
                if (byKey.TryGetValue(key, out var first))
                {
                    context.Error(
                        building,
                        nameof(Building.buildingIndex),
                        $"'{ContentLintContext.PathOf(building.transform)}' has the save key '{key}' of '{ContentLintContext.PathOf(first.transform)}' in scene '{scene}'; give it another buildingIndex",
                        context.SceneFile(scene));
                }
                else
                {
                    byKey[key] = building;
                }
            }
        }
    }
}

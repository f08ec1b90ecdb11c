using Crownhold.Engine.Content.Lint;
using Crownhold.Game.Core;

namespace Crownhold.Game.Lint;

/// <summary>
/// Every lane of an enemy controller has a lane tag of its own: an untagged lane, or the second of two
/// with one tag, is left out when the kingdom starts, and the waves meant for it never come.
/// </summary>
public sealed class LaneTagsLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var scene in context.scenes.Keys)
        {
            foreach (var controller in context.Components<EnemyController>(scene))
            {
                var byTag = new Dictionary<SpawnPointTag, EnemyWaveLane>();
                foreach (var lane in controller.lanes)
                {
                    if (lane is null)
                    {
                        continue;
                    }

                    string path = ContentLintContext.PathOf(lane.transform);
                    if (lane.laneTag is null)
                    {
                        context.Error(lane, nameof(EnemyWaveLane.laneTag), $"The lane '{path}' of scene '{scene}' has no laneTag", context.SceneFile(scene));
                    }
                    else if (!byTag.TryAdd(lane.laneTag, lane))
                    {
                        context.Error(
                            lane,
                            nameof(EnemyWaveLane.laneTag),
                            $"The lanes '{ContentLintContext.PathOf(byTag[lane.laneTag].transform)}' and '{path}' of scene '{scene}' have the same tag '{lane.laneTag.name}'",
                            context.SceneFile(scene));
                    }
                }
            }
        }
    }
}

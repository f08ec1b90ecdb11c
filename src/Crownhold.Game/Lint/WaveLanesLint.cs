/*
 * Compares the lane tags that waves ask for with the tags laid in the scene that plays them. For
 * each scene with a level, Run first pools the tags of its controllers' lanes, then passes the set
 * to Check for the three wave lists of each level. The set must be complete before the first
 * Check, or laid lanes would be reported as missing. A LevelInfo used by two scenes is checked
 * against each one's lanes.
 */
using Crownhold.Engine.Content.Lint;
using Crownhold.Game.Core;

namespace Crownhold.Game.Lint;

/// <summary>
/// Every lane a wave spawns on is one of the enemy controller's lanes in each scene whose level plays
/// that wave list: otherwise its enemies never come and the night cannot be won.
/// </summary>
public sealed class WaveLanesLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var scene in context.scenes.Keys)
        {
            var levels = context.Components<Level>(scene);
            if (levels.Count == 0)
            {
                continue;
            }

            var tags = new HashSet<SpawnPointTag>();
            foreach (var controller in context.Components<EnemyController>(scene))
            {
                foreach (var lane in controller.lanes)
                {
                    // A null lane or one without a tag adds nothing, so it cannot satisfy any
                    // wave.
                    if (lane?.laneTag is { } tag)
                    {
                        tags.Add(tag);
                    }
                }
            }

            // Sorted because a set promises no order; tags B and A read "A, B" in the message on
            // every run.
            string laid = tags.Count == 0 ? "none" : string.Join(", ", tags.Select(t => t.name).Order(StringComparer.Ordinal));
            foreach (var level in levels)
            {
                if (level.level is { } info)
                {
                    Check(context, scene, info, info.initialWaves, nameof(LevelInfo.initialWaves), tags, laid);
                    Check(context, scene, info, info.loopWaves, nameof(LevelInfo.loopWaves), tags, laid);
                    Check(context, scene, info, info.endWaves, nameof(LevelInfo.endWaves), tags, laid);
                }
            }
        }
    }

    private static void Check(ContentLintContext context, string scene, LevelInfo info, List<EnemyWave> waves, string list, HashSet<SpawnPointTag> tags, string laid)
    {
        for (int i = 0; i < waves.Count; i++)
        {
            // A null wave or null entry list counts as empty but still takes its index: with a
            // null first wave, a fault in the second reads "initialWaves[1]".
            foreach (var entry in waves[i]?.spawnInfos ?? [])
            {
                if (entry is null)
                {
                    continue;
                }

                if (entry.pointTag is null)
                {
                    context.Error(entry, null, $"{list}[{i}]: a spawn entry names no lane (pointTag)", context.FileOf(info));
                }
                else if (!tags.Contains(entry.pointTag))
                {
                    // Reported against the level info's file, since the wave entry is reached
                    // through it; the message names the scene.
                    context.Error(
                        entry,
                        nameof(PointSpawnInfo.pointTag),
                        $"{list}[{i}] spawns on lane '{entry.pointTag.name}', which scene '{scene}' does not lay (its enemy controller's lanes: {laid})",
                        context.FileOf(info));
                }
            }
        }
    }
}

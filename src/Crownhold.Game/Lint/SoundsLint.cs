using Crownhold.Engine.Content.Lint;
using Crownhold.Game.Audio;

namespace Crownhold.Game.Lint;

/// <summary>
/// Every sound description names at least one clip. (That each named clip exists, and is a sound, is
/// checked where it is read; an empty list passes that check and then plays nothing at all.)
/// </summary>
public sealed class SoundsLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var sound in context.Assets<SoundData>())
        {
            if (sound.clips.Count == 0)
            {
                context.Error(sound, nameof(SoundData.clips), $"'@{sound.assetPath}' names no clip to play", context.FileOf(sound));
            }
        }
    }
}

/*
 * Registers a reader with the content database that turns a two-item YAML sequence into an
 * IntPair.
 */
using Crownhold.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Game.Audio;

/// <summary>The game's small records that read more naturally as lists: an IntPair is [x, y].</summary>
public sealed class GameContentSetup : IContentSetup
{
    public void Configure(ContentDatabase database)
    {
        database.RegisterValueReader(typeof(IntPair), (YamlNode node, ContentValueContext context, out object? value) =>
        {
            value = null;
            // Both items must be scalars that parse as int: [3, 5] gives IntPair(3, 5), while [3],
            // [3, x] or a lone scalar falls through to the error.
            if (node is YamlSequenceNode { Children.Count: 2 } list
                && list[0] is YamlScalarNode { Value: { } a } && int.TryParse(a, out int x)
                && list[1] is YamlScalarNode { Value: { } b } && int.TryParse(b, out int y))
            {
                value = new IntPair(x, y);
                return true;
            }

            context.Error(node, $"{context.label} expects two whole numbers [x, y]");
            return true;
        });
    }
}

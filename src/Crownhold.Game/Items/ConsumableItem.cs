using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>A countable item such as the weapon scrolls; never equipped.</summary>
[ContentType]
public sealed class ConsumableItem : Item, ICountable
{
    public override int Stat(int level, int grade) => 0;
}

using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>A countable item such as weapon scrolls.</summary>
[ContentType]
public sealed class ConsumableItem : Item
{
}

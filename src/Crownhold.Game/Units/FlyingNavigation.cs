using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>Marks a unit that flies; it has no behaviour of its own.</summary>
[ContentType]
public sealed class FlyingNavigation : Component
{
}

using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>Marks a unit driven by the game rather than by the player; it has no behaviour.</summary>
[ContentType]
public sealed class UnitAI : Component
{
}

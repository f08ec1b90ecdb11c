using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>Marks where the king appears when the kingdom opens.</summary>
[ContentType]
public sealed class PlayerSpawnPoint : Component
{
}

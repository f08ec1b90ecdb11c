using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>A set of marker points for allied units.</summary>
[ContentType]
public sealed class UnitSpawnPoint : Component
{
    public List<Transform> spawnPoints = [];

    public SpawnPointTag? tag;

    public List<Transform> SpawnPoints => spawnPoints;

    public SpawnPointTag? Tag => tag;
}

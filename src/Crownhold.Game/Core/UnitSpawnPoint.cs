using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Core;

/// <summary>A set of marker points for allied units: its direct children, whose meshes are hidden.</summary>
[ContentType]
public sealed class UnitSpawnPoint : Component
{
    public List<Transform> spawnPoints = [];

    public SpawnPointTag? tag;

    public List<Transform> SpawnPoints => spawnPoints;

    public SpawnPointTag? Tag => tag;

    /// <summary>The position of a marker chosen at random (the own position without markers).</summary>
    public System.Numerics.Vector3 GetRandomPoint() => spawnPoints.Count == 0 ? transform.position : spawnPoints[Rng.Shared.Range(0, spawnPoints.Count)].position;

    protected override void Awake()
    {
        spawnPoints.Clear();
        foreach (var child in transform.Children)
        {
            spawnPoints.Add(child);
            if (child.sceneObject.GetComponent<MeshRenderer>() is { } mesh)
            {
                mesh.enabled = false;
            }
        }
    }
}

namespace Crownhold.Engine.Core;

/// <summary>A component that must start afresh when its object is spawned again from a <see cref="SpawnPool"/>.</summary>
public interface IPooledComponent
{
    /// <summary>Called on a pooled copy just before it is placed and switched on again (as Awake is on a new copy).</summary>
    void OnSpawnAgain();
}

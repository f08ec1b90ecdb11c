using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>A spawned hit or blast effect that removes itself once it has played for its lifetime
/// (back into its pool when it came from one).</summary>
[ContentType]
public sealed class OneShotEffect : Component, IPooledComponent
{
    /// <summary>Seconds the effect lives after it is spawned.</summary>
    public float lifetime = 1.5f;

    private float age;

    public void OnSpawnAgain() => age = 0f;

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            SpawnPool.Release(sceneObject);
        }
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Game.Fx;

/// <summary>Removes a spawned one-off effect (a burst, shards) once it has played.</summary>
[ContentType]
public sealed class EffectLifetime : Component
{
    /// <summary>Seconds from spawning to removal.</summary>
    public float lifetime = 2f;

    private float age;

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            World.Destroy(sceneObject);
        }
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>A spawned hit or blast effect that removes itself once it has played for its lifetime.</summary>
[ContentType]
public sealed class OneShotEffect : Component
{
    /// <summary>Seconds the effect lives after it is spawned.</summary>
    public float lifetime = 1.5f;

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

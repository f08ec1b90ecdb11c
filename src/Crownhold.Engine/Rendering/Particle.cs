using System.Numerics;

namespace Crownhold.Engine.Rendering;

/// <summary>One live particle; positions are world or local by the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;

    public readonly float normalizedAge => lifetime <= 0f ? 1f : age / lifetime;
}

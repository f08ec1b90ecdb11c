using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>A number of particles emitted at once at a time into each cycle.</summary>
[ContentType]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

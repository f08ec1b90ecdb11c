using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>A key of a bone track: a time and a vector (position, Euler degrees or scale).</summary>
[ContentType]
public struct Vector3Key
{
    public float time;
    public Vector3 value;

    public Vector3Key(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}

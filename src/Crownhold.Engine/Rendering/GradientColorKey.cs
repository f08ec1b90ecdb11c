using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>A colour key: a colour at a time in [0, 1].</summary>
[ContentType]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>An alpha key: an opacity at a time in [0, 1].</summary>
[ContentType]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

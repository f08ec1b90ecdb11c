using Crownhold.Engine.Core;

namespace Crownhold.Engine.Curves;

/// <summary>A key of a value curve: a time, a value and the slopes on either side.</summary>
[ContentType]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>A named call made on the animated object when a clip passes its time (a footstep, say).</summary>
[ContentType]
public sealed class AnimationEvent
{
    public float time;

    /// <summary>The name of a public method without parameters (or with one string) on the object's components.</summary>
    public string functionName = string.Empty;

    public string stringParameter = string.Empty;
}

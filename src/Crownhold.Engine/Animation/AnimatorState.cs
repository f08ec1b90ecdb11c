using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>A state of the machine: a clip played at a speed, optionally scaled by a float parameter.</summary>
[ContentType]
public sealed class AnimatorState
{
    public string name = string.Empty;
    public AnimationClip? clip;
    public float speed = 1f;

    /// <summary>A float parameter that multiplies the speed, or empty.</summary>
    public string speedParameter = string.Empty;
}

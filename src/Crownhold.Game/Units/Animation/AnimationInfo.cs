using Crownhold.Engine.Animation;

namespace Crownhold.Game.Units;

/// <summary>A clip and the speed its graph node plays it at.</summary>
public sealed class AnimationInfo
{
    public AnimationClip? clip;

    public float speed = 1f;
}

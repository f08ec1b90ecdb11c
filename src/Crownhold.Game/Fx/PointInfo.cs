using Crownhold.Engine.Core;

namespace Crownhold.Game.Fx;

/// <summary>The strip's shape at one anchor of the curve; values between anchors are eased.</summary>
[ContentType]
public sealed class PointInfo
{
    /// <summary>Half-width of the strip.</summary>
    public float width = 1f;

    /// <summary>How deep the sides reach below the top.</summary>
    public float height = 1f;

    /// <summary>Size of the bevelled edge.</summary>
    public float bevel = 0.1f;

    /// <summary>Extra bevel depth, as a share of the bevel.</summary>
    public float smoothness = 0.1f;
}

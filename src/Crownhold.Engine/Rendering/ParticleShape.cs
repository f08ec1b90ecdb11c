using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
[ContentType]
public enum ParticleShape
{
    /// <summary>From a disc of <c>shapeRadius</c>, within <c>shapeAngle</c> degrees of the object's up.</summary>
    Cone,

    /// <summary>From inside a sphere of <c>shapeRadius</c>, outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <c>shapeBox</c>, along the object's up.</summary>
    Box,
}

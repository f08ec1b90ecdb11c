using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>The built-in shapes that models are composed of.</summary>
[ContentType]
public enum PrimitiveType
{
    None,
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Quad,
    Wedge,
    Torus,
    Ring,
    BevelBox,
    RoundCylinder,
    RoundCone,
    Pyramid,
    Prism,
    Battlement,
    CrenelRing,
    Dome,
    Frustum,
}

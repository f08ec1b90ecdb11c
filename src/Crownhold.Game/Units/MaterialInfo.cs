using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>A material of a unit and its colours before any tint.</summary>
public sealed class MaterialInfo
{
    public Material? material;
    public Color baseColor;
    public Color emissionColor;
    public Color rimColor;

    /// <summary>The material has been replaced by the unit's own copy.</summary>
    public bool instanceCreated;
}

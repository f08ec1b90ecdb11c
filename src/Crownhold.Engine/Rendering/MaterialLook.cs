using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// What a draw sets once for all its instances: a material's shading, emission and rims. The base
/// colour is left out because it rides with each instance (see <see cref="InstanceTint"/>), so copies
/// of a material that differ only in colour (a unit's hit flash) share one batch.
/// </summary>
public readonly record struct MaterialLook(ShaderKind shader, Color emissionColor, Color rimColor, Color nightRimColor, float rimPower)
{
    public static MaterialLook Of(Material material) =>
        new(material.shader, material.emissionColor, material.rimColor, material.nightRimColor, material.rimPower);
}

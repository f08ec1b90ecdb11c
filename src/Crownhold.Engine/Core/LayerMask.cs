/*
 * Holds a layer set in one int, bit n for layer n, and converts freely to and from int; GetMask
 * turns names into bits through Layers, and Contains tests one layer.
 */
namespace Crownhold.Engine.Core;

/// <summary>A set of the 32 layers as bits.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>
    /// C# uses only the low five bits of a shift count, so without the range check layer 32 would
    /// test bit 0 and answer for layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = Layers.NameToLayer(name);
            // An unknown name gives -1, and 1 << -1 would set bit 31. "Default" and "Water" with
            // the default names give 1 | 16 = 17.
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}

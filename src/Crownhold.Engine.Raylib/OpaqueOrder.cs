namespace Crownhold.Engine.Raylib;

/// <summary>
/// Where a solid batch goes in the frame. The software renderer shades a fragment only when it passes
/// the depth test, so what stands up (units, buildings, trees) is drawn first, nearest first, and what
/// lies flat on the ground (grass, paths, plots) last, the higher layer first: most of the ground
/// hidden behind things is then never shaded.
/// </summary>
public readonly record struct OpaqueOrder(float top, float nearest) : IComparable<OpaqueOrder>
{
    /// <summary>Below this height a batch counts as lying flat on the ground.</summary>
    public const float FlatBelow = FadeCone.Floor;

    public bool flat => top < FlatBelow;

    public int CompareTo(OpaqueOrder other)
    {
        if (flat != other.flat)
        {
            return flat ? 1 : -1;
        }

        return flat ? other.top.CompareTo(top) : nearest.CompareTo(other.nearest);
    }
}

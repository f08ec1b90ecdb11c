namespace Crownhold.Game.Units;

/// <summary>How a victim dies if a blow kills it.</summary>
public enum DeathEffect
{
    /// <summary>The body goes limp (ragdoll).</summary>
    None = 0,
    Burn = 1,
    IceBreak = 2,
    ElectrifiedSkeleton = 3,
}

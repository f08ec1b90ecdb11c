namespace Crownhold.Engine.Core;

/// <summary>A shared, authored asset (material, sound, level table, template...). One instance per
/// file; spawning never copies it; nothing changes it at run time.</summary>
public abstract class Asset
{
    /// <summary>The asset's identity: its content path without extension ("data/levels/tutorial"),
    /// or a name given in code.</summary>
    public string assetPath { get; set; } = string.Empty;

    public override string ToString() => $"{GetType().Name}({assetPath})";
}

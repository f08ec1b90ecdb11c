using Crownhold.Engine.Core;

namespace Crownhold.Game.Items;

/// <summary>The grade, level and count of an owned item. Saved as JSON by field name.</summary>
[ContentType]
public sealed class ItemInfo
{
    /// <summary>0 to 4; grade 4 cannot be fused further.</summary>
    public int grade;

    /// <summary>0 and up; shown as "LVL " + (level + 1).</summary>
    public int level;

    /// <summary>How many, for countable items only.</summary>
    public int count;
}

using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Game.Items;

/// <summary>The look of one item grade.</summary>
[ContentType]
public sealed class ItemGrade : Asset
{
    public string label = string.Empty;
    public int gradeIndex;
    public float statMod;

    /// <summary>The UI cell used to show items of this grade.</summary>
    public Template? inventoryCell;

    public Color color = Color.white;

    public string Label => label;

    public float StatMod => statMod;

    public Template? InventoryCell => inventoryCell;

    public Color Color => color;
}

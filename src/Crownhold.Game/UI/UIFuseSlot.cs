using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>One of the fuse tab's places for a picked record.</summary>
[ContentType]
public sealed class UIFuseSlot : UIItemSlot
{
    /// <summary>The grid cell whose record is placed here, if any.</summary>
    public UIInventoryCell? Cell { get; set; }

    public override void Remove(UIInventoryCell cell)
    {
        Log.Debug("Remove");
        Cell = null;
        RaiseRemove(cell);
    }
}

using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>A place on the inventory screens that holds a cell; a dragged cell can be dropped on it.</summary>
public abstract class UIItemSlot : Component, IDropHandler
{
    /// <summary>A cell was dropped on this slot.</summary>
    public event Action<UIInventoryCell>? OnDropEvent;

    /// <summary>A cell was taken out of this slot (a drag began on it).</summary>
    public event Action<UIInventoryCell>? OnRemoveEvent;

    public virtual void Remove(UIInventoryCell cell)
    {
        Log.Debug("Remove");
        RaiseRemove(cell);
    }

    protected void RaiseRemove(UIInventoryCell cell) => OnRemoveEvent?.Invoke(cell);

    public void OnDrop(PointerEventData e)
    {
        Log.Debug("Test: OnDrop");
        if (e.pointerDrag?.GetComponent<UIInventoryCell>() is { } cell)
        {
            OnDropEvent?.Invoke(cell);
        }
    }
}

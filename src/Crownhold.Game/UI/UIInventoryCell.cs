using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>
/// One owned item record on the inventory screens: a tap runs what the screen set, and with drags
/// bound the cell follows the pointer and goes back to the grid when let go. A cell without this
/// component is a picture only.
/// </summary>
[ContentType]
public sealed class UIInventoryCell : Component, IDragHandler
{
    /// <summary>The grid's container, where a dragged cell is put back.</summary>
    public Transform? inventoryGrid;

    /// <summary>Whether the cell can be dragged; otherwise drags go on to the scroll view.</summary>
    public bool bindDrag = true;

    private bool dragging;
    private UIButton? button;
    private GroupOpacity? group;
    private Transform? beginParent;

    /// <summary>What a tap does; set by the screens.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Raised when a drag of this cell has ended, with the drop target it ended over (or null).</summary>
    public event Action<UIInventoryCell, IDropHandler?>? OnDragEnded;

    public InventoryItem? Item { get; set; }

    /// <summary>The slot widget the cell sits in; null for grid cells.</summary>
    public UIItemSlot? Slot { get; set; }

    /// <summary>The scroll view of the grid, which still scrolls while a cell of it is dragged.</summary>
    public ScrollView? Scroll { get; set; }

    public bool Dragging => dragging;

    /// <summary>Bound to the cell's button.</summary>
    public void Click() => OnClick?.Invoke();

    public void OnBeginDrag(PointerEventData e)
    {
        // Only a cell that a screen filled with a record moves; others (a reward card's) stay put.
        if (!bindDrag || Item is null)
        {
            Scroll?.OnBeginDrag(e);
            return;
        }

        Scroll?.OnBeginDrag(e);
        Log.Debug(Slot is null ? "null" : Slot.name);
        Slot?.Remove(this);
        beginParent = transform.parent;
        var canvas = CanvasOf();
        if (canvas is not null)
        {
            transform.SetParent(canvas.transform, false);
            transform.SetAsLastSibling();
        }

        dragging = true;
        Slot = null;
        SetCatchesHits(false);
        FollowPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Scroll is not null)
        {
            Scroll.OnDrag(e);
        }
        else
        {
            Log.Debug("Lol");
        }

        if (dragging)
        {
            FollowPointer(e);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        Scroll?.OnEndDrag(e);
        if (!dragging)
        {
            return;
        }

        dragging = false;
        SetCatchesHits(true);
        if (sceneObject.IsDestroyPending)
        {
            return;
        }

        var back = Slot is null ? inventoryGrid ?? beginParent : Slot.transform;
        if (back is not null && !back.sceneObject.IsDestroyed)
        {
            transform.SetParent(back, false);
            if (Slot is null)
            {
                transform.SetAsLastSibling();

                // Off and on again, so the grid draws it afresh in its new place.
                if (GetComponent<UIImage>() is { } image)
                {
                    image.enabled = false;
                    image.enabled = true;
                }
            }
            else if (GetComponent<UIRect>() is { } rect)
            {
                rect.anchoredPosition = Vector2.Zero;
            }
        }

        OnDragEnded?.Invoke(this, e.dropTarget);
    }

    protected override void OnEnable()
    {
        button = GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += Click;
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.OnClick -= Click;
        }

        if (dragging)
        {
            dragging = false;
            SetCatchesHits(true);
        }
    }

    private Canvas? CanvasOf()
    {
        var controller = UIController.Instance;
        return controller?.Canvas ?? GetComponentInParent<Canvas>();
    }

    private void SetCatchesHits(bool catches)
    {
        group ??= GetComponent<GroupOpacity>() ?? sceneObject.AddComponent<GroupOpacity>();
        group.blocksRaycasts = catches;
    }

    // The cell sits directly under the canvas while dragged: its centre goes to the pointer.
    private void FollowPointer(PointerEventData e)
    {
        var canvas = CanvasOf();
        var rect = GetComponent<UIRect>();
        if (canvas is null || rect is null || transform.parent != canvas.transform)
        {
            return;
        }

        var point = canvas.ScreenToCanvas(e.position);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = point - canvas.rect.rect.center;
    }
}

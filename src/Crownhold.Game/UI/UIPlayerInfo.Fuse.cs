/*
 * Keeps the picks of the fuse tab and turns three of them into one fused record. The pick list
 * fuseItems is the state that the rest follows: AddToFuse and RemoveFuseEntry change it, and
 * SetupFuse then rebuilds the slot cells and ends in UpdateFuseItems, which works out the button,
 * preview, locks and pickable cells. FuseItems hands the picks to ItemUpgrades.Fuse, empties the
 * list and starts PlayFuse. That animation still uses the old slot cells, so they are replaced
 * only when it completes and the tab is refreshed.
 */
using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Items;

namespace Crownhold.Game.UI;

/// <summary>The fuse tab: up to three picked records in the fuse slots, the preview of their next grade, the fuse.</summary>
public sealed partial class UIPlayerInfo
{
    /// <summary>The scale of a picked record's cell inside its fuse slot.</summary>
    public const float FuseCellScale = 0.669484f;

    private readonly List<UIFuseSlot> fuseSlots = [];

    // Picked records by slot, in the order they were picked.
    private readonly List<KeyValuePair<UIFuseSlot, InventoryItem>> fuseItems = [];
    /// <summary>
    /// Cells spawned under the slots by SetupFuse, separate from the grid's cells. They outlive the
    /// picks during the fuse animation.
    /// </summary>
    private readonly List<UIInventoryCell> fuseCells = [];
    /// <summary>
    /// Rebuilt by each UpdateFuseItems; DroppedOnFuseSlot also uses it to decide whether a drop
    /// counts.
    /// </summary>
    private readonly List<UIInventoryCell> availableCellsToFuse = [];
    private Sequence? fuseSequence;

    /// <summary>
    /// Passes the live list, which the next refresh clears and refills, so a listener that keeps it
    /// sees it change.
    /// </summary>
    public event Action<List<UIInventoryCell>>? OnFuseItemsUpdated;

    /// <summary>
    /// Raised after a successful fuse, when the picks are already cleared but the animation has not
    /// started.
    /// </summary>
    public event Action? OnFuse;

    /// <summary>
    /// Raised when the sequence completes, before the screen and the slot cells are refreshed.
    /// </summary>
    public event Action? OnFuseAnimationEnd;

    /// <summary>The grid cells that may be picked next.</summary>
    public List<UIInventoryCell> AvailableCellsToFuse => availableCellsToFuse;

    /// <summary>The picked records, in the order they were picked.</summary>
    public IReadOnlyList<InventoryItem> PickedItems => [.. fuseItems.Select(p => p.Value)];

    public IReadOnlyList<UIFuseSlot> FuseSlots => fuseSlots;

    /// <summary>The cells shown in the fuse slots.</summary>
    public IReadOnlyList<UIInventoryCell> FuseCells => fuseCells;

    /// <summary>Rebuilds the cells in the fuse slots and refreshes the tab.</summary>
    public void SetupFuse(Inventory inventory)
    {
        foreach (var old in fuseCells)
        {
            DestroyCell(old.sceneObject);
        }

        fuseCells.Clear();
        foreach (var (slot, record) in fuseItems)
        {
            var cell = CreateCell(record, slot.transform);
            if (cell is null)
            {
                // The record stays picked even though no cell could be made to show it.
                continue;
            }

            cell.Slot = slot;
            // A tap on a slot cell takes back its pick. The rebuild that follows destroys the
            // tapped cell too, so nothing may use it afterwards.
            cell.OnClick = () =>
            {
                RemoveFuseEntry(slot);
                SetupFuse(inventory);
            };
            cell.transform.localScale = new Vector3(FuseCellScale);
            fuseCells.Add(cell);
        }

        bool any = fuseItems.Count > 0;
        if (fuseFade is not null)
        {
            fuseFade.enabled = any;
        }

        if (fuseGlow is not null)
        {
            fuseGlow.enabled = any;
        }

        UpdateFuseItems(inventory);
    }

    /// <summary>Refreshes locks, preview, fuse button and the cells that may be picked next.</summary>
    public void UpdateFuseItems(Inventory inventory)
    {
        availableCellsToFuse.Clear();
        if (fuseButton is not null)
        {
            if (fuseItems.Count == 3)
            {
                fuseButton.SetActive(true);
                var t = fuseButton.transform;
                // Refreshes can follow each other quickly; a scale tween still running would fight
                // the new one over the same scale.
                Tween.Kill(t);
                t.localScale = Vector3.Zero;
                t.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic, 1.2f, 0.4f).SetLink(fuseButton);
            }
            else
            {
                fuseButton.SetActive(false);
            }
        }

        UpdatePreview();
        // Collected in full before the second pass, because ItemManager.CanFuse looks for a
        // record's partners in the whole list.
        var all = new List<InventoryItem>(cells.Count);
        foreach (var obj in cells)
        {
            if (obj.GetComponent<UIInventoryCell>()?.Item is { } r)
            {
                all.Add(r);
            }
        }

        // The first pick decides what may join it. When it is taken back, the next pick moves to
        // index 0 and becomes the measure.
        InventoryItem? first = fuseItems.Count > 0 ? fuseItems[0].Value : null;
        foreach (var obj in cells)
        {
            var cell = obj.GetComponent<UIInventoryCell>();
            if (cell?.Item is not { } r)
            {
                continue;
            }

            // Grade 4 and above is locked even with no picks; lower grades are locked only when
            // they cannot merge with the first pick.
            bool unfit = r.itemInfo.grade > 3 || (first is not null && !ItemUtils.CanBeMerged(first, r, ItemUtils.MaxGrade));
            bool selected = IsPicked(r);
            // With three picks, each unpicked cell is locked as well, so a fourth cannot be
            // offered.
            bool locked = unfit || (!selected && fuseItems.Count == 3);
            if (!locked && !selected)
            {
                availableCellsToFuse.Add(cell);
            }

            // The fuse badge is a hint for choosing the first pick, so it disappears as soon as
            // one is made.
            bool canBeFused = fuseItems.Count == 0 && ItemManager.CanFuse(all, r, true);
            SetupCellVisual(r, obj, false, locked, selected, canBeFused, false, true);
        }

        OnFuseItemsUpdated?.Invoke(availableCellsToFuse);
    }

    /// <summary>Fuses the three picked records and plays the fuse.</summary>
    public void FuseItems()
    {
        var inventory = KingInventory;
        if (inventory is null)
        {
            return;
        }

        var placed = new List<InventoryItem>(fuseItems.Count);
        foreach (var pair in fuseItems)
        {
            placed.Add(pair.Value);
        }

        // Copied before the call, so the list used for the stat hint does not depend on what Fuse
        // does with the one it receives.
        var sources = new List<InventoryItem>(placed);
        var fused = ItemUpgrades.Fuse(placed, inventory, KingEquipment);
        if (fused is null)
        {
            // Nothing was fused: the picks, their slots and the tab stay as they were.
            return;
        }

        foreach (var (slot, _) in fuseItems)
        {
            slot.Cell = null;
        }

        // Cleared before OnFuse so that listeners find no picks. fuseCells is left alone, since
        // PlayFuse moves those cells.
        fuseItems.Clear();
        OnFuse?.Invoke();
        PlayFuse(inventory, fused, sources);
    }

    /// <summary>
    /// Picks a record and redraws the tab. It does nothing when three are picked, when this record
    /// is already in, or when no slot or inventory is at hand.
    /// </summary>
    private void AddToFuse(InventoryItem record, UIInventoryCell cell, UIFuseSlot? into = null)
    {
        if (fuseItems.Count > 2)
        {
            Log.Debug("Max fuse items count reached");
            return;
        }

        if (IsPicked(record))
        {
            Log.Debug("Item is already in fuse");
            return;
        }

        // The requested slot is used only while free; otherwise the pick goes to the last free
        // one.
        var slot = into is not null && !HasEntry(into) ? into : LastFreeFuseSlot();
        if (slot is null || KingInventory is not { } inventory)
        {
            return;
        }

        slot.Cell = cell;
        fuseItems.Add(new(slot, record));
        SetupFuse(inventory);
        slot.transform.PunchScale(new Vector3(0.3f), 0.3f, 2, 1f);
        PlaySound(addToFuseSound);
    }

    // A grid cell dropped on a fuse slot is picked as a tap would pick it, into that slot when it is free.
    private void DroppedOnFuseSlot(UIFuseSlot slot, UIInventoryCell cell)
    {
        // Only enabled grid cells count: cells already in the fuse slots are not in the grid's
        // list, and SetupCellVisual disables locked ones.
        if (mode != Mode.Fuse || cell.Item is not { } record || !cells.Contains(cell.sceneObject) || !cell.enabled)
        {
            return;
        }

        if (!availableCellsToFuse.Contains(cell))
        {
            return;
        }

        AddToFuse(record, cell, slot);
    }

    /// <summary>
    /// Searches from the end, so three empty slots fill in the order 2, 1, 0.
    /// </summary>
    private UIFuseSlot? LastFreeFuseSlot()
    {
        for (int i = fuseSlots.Count - 1; i >= 0; i--)
        {
            if (!HasEntry(fuseSlots[i]))
            {
                return fuseSlots[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Asks the pick list, not slot.Cell, whether a slot is taken.
    /// </summary>
    private bool HasEntry(UIFuseSlot slot)
    {
        foreach (var (s, _) in fuseItems)
        {
            if (s == slot)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsPicked(InventoryItem record)
    {
        foreach (var (_, r) in fuseItems)
        {
            // Compares by identity, so two separate records with the same id, grade and level can
            // both be picked.
            if (ReferenceEquals(r, record))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A slot has at most one entry, because AddToFuse only uses free slots; the search can stop at
    /// the first match. The caller must redraw with SetupFuse.
    /// </summary>
    private void RemoveFuseEntry(UIFuseSlot slot)
    {
        for (int i = 0; i < fuseItems.Count; i++)
        {
            if (fuseItems[i].Key == slot)
            {
                fuseItems.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Empties the state only; the cells in the slots remain until the next SetupFuse.
    /// </summary>
    private void ClearFuseItems()
    {
        foreach (var (slot, _) in fuseItems)
        {
            slot.Cell = null;
        }

        fuseItems.Clear();
    }

    // The next grade of the picks, at the highest of their levels (the first such pick's id).
    private void UpdatePreview()
    {
        if (fusePreview is null)
        {
            return;
        }

        if (fuseItems.Count == 0)
        {
            fusePreview.SetActive(false);
            return;
        }

        fusePreview.SetActive(true);
        var best = fuseItems[0].Value;
        foreach (var (_, r) in fuseItems)
        {
            // The strict comparison keeps the earlier pick on a tie: levels 2, 5, 5 give the
            // second pick.
            if (r.itemInfo.level > best.itemInfo.level)
            {
                best = r;
            }
        }

        // A temporary record for display only; it is not added to the inventory.
        var preview = new InventoryItem(best.prefabId, best.itemInfo.grade + 1, best.itemInfo.level, 0);
        var children = fusePreview.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // The preview's children are indexed by grade: picks of grade 2 show child 3 and hide
            // the others.
            children[i].sceneObject.SetActive(i == preview.itemInfo.grade);
        }

        // A grade with no matching child leaves them all hidden, and there is nothing to fill.
        if (preview.itemInfo.grade < children.Count)
        {
            SetupCellVisual(preview, children[preview.itemInfo.grade].sceneObject, false, false, false, false, false, true);
        }
    }

    private void PlayFuse(Inventory inventory, InventoryItem fused, List<InventoryItem> sources)
    {
        // The earlier sequence must end before the field takes the new one, since its completion
        // handler sets the field to null.
        fuseSequence?.Kill(complete: true);
        var sequence = Tween.Sequence();
        fuseSequence = sequence;
        var previewRect = fusePreview?.GetComponent<UIRect>();
        bool first = true;
        foreach (var cell in fuseCells)
        {
            if (cell.GetComponent<UIButton>() is { } button)
            {
                button.interactable = false;
            }

            if (cell.GetComponent<UIRect>() is not { } rect || fusePreview is null || cell.transform.parent is not { } parent)
            {
                continue;
            }

            // Through the rect: the layout places UI by it.
            var local = parent.InverseTransformPoint(fusePreview.transform.position);
            // Adds the distance between cell and preview, both in the parent's space, to the
            // anchored position. With the preview at X 200, the cell at 50 and an anchored X of
            // 10, the target is 160.
            var to = rect.anchoredPosition + new Vector2(local.X - cell.transform.localPosition.X, local.Y - cell.transform.localPosition.Y);
            var move = Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, to, 0.5f).SetEase(Ease.InSine).SetTarget(rect);
            // The first move is appended and the others join it, so all cells fly at the same time
            // instead of one after another.
            if (first)
            {
                sequence.Append(move);
                first = false;
            }
            else
            {
                sequence.Join(move);
            }
        }

        // The callback runs later, when fuseCells may have been rebuilt; the copy keeps to the
        // cells that flew, and the check below skips destroyed ones.
        var arrived = new List<UIInventoryCell>(fuseCells);
        sequence.AppendCallback(() =>
        {
            // The picks have gone into the preview.
            foreach (var cell in arrived)
            {
                if (!cell.IsDestroyed)
                {
                    cell.sceneObject.SetActive(false);
                }
            }

            PlaySound(fuseSound);
            fuseParticlesCommon?.Play();
            if (fuseFade is not null)
            {
                fuseFade.enabled = false;
            }
        });
        if (fusePreview is not null)
        {
            sequence.Append(fusePreview.transform.PunchScale(new Vector3(0.5f), 0.25f, 2, 1f));
        }

        var definition = ItemManager.Instance?.GetItemPrefab(fused.prefabId);
        sequence.AppendCallback(() => ShowFuseHint(StatGainText(definition, fused, sources), previewRect));
        sequence.AppendInterval(0.5f);
        sequence.AppendCallback(() =>
        {
            var texts = definition?.GradeStatDescriptions;
            // Descriptions start at grade 1: grade 2 reads entry 1, while grade 0 gives -1 and
            // shows no second hint.
            int index = fused.itemInfo.grade - 1;
            if (texts is not null && index >= 0 && index < texts.Count)
            {
                ShowFuseHint(texts[index], previewRect);
            }
        });
        sequence.AppendInterval(0.5f);
        sequence.SetLink(sceneObject).OnComplete(() =>
        {
            fuseSequence = null;
            OnFuseAnimationEnd?.Invoke();
            UpdateScreen();
            UpdateFuseItems(inventory);
            // Runs with the picks as they are now: it destroys the cells that flew and builds new
            // ones for any current picks.
            SetupFuse(inventory);
        });
    }

    /// <summary>"ATK +N" (or "HP +N"): the fused record's stat over the best of its sources.</summary>
    internal static string StatGainText(Item? definition, InventoryItem fused, IReadOnlyList<InventoryItem> sources)
    {
        if (definition is null)
        {
            return string.Empty;
        }

        int best = int.MinValue;
        foreach (var s in sources)
        {
            // Sources are measured with the fused item's definition, each at its own level and
            // grade. Stats of 10, 12 and 11 against a fused 18 give a gain of 6.
            best = Math.Max(best, definition.Stat(s.itemInfo.level, s.itemInfo.grade));
        }

        int gain = definition.Stat(fused.itemInfo.level, fused.itemInfo.grade) - best;
        string stat = definition is WeaponItem or RingItem ? "ATK" : "HP";
        return stat + " +" + gain.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowFuseHint(string text, UIRect? at)
    {
        // Without text, a preview to place it by, or a screen that has the hints node, the hint is
        // simply left out.
        if (text.Length == 0 || at is null || UIController.Instance is not { } controller || !controller.HasNode<UIHints>())
        {
            return;
        }

        var position = UIController.GetRectCenter(at) - new Vector3(0f, 150f, 0f);
        controller.GetNode<UIHints>().SpawnHint(text, position, 2f, fuseHintColor);
    }
}

/*
 * Runs the screen on which the king's items are looked at, worn and fused, with one grid of cells
 * shared by two tabs. Opening goes through Show, which wires the buttons and drop handlers once
 * and then calls SwitchMode; that sets the mode, rebuilds the grid in UpdateScreen and fills
 * either the slot widgets or the fuse tab. Unworn and worn records live in two stores, the
 * inventory's list and the king's equipment, and EquipIntoSlot moves a record between them. After
 * such a move the caller saves and rebuilds both views. Cells are thrown away and made anew on a
 * rebuild, so a reference to one should not be kept across it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Audio;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.Player;

namespace Crownhold.Game.UI;

/// <summary>
/// The king's screen: his health and damage, his equipment slots and the grid of his inventory
/// (equipment tab), or the grid with the worn items too and three fuse slots (fuse tab).
/// </summary>
[ContentType]
public sealed partial class UIPlayerInfo : UIScreen
{
    public const string EquippedFlowStage = "02_5_PlayerEquippedItem";
    public const int EquippedFlowId = 29;

    private static readonly Type[] nodeTypes = [typeof(UIHints)];

    public InventoryUI inventoryUI = new();

    /// <summary>The king's maximum health; must hold number text.</summary>
    public UIText? healthLabel;

    /// <summary>The king's weapon damage; must hold number text.</summary>
    public UIText? damageLabel;

    /// <summary>The contents of the equipment tab.</summary>
    public SceneObject? equipment;

    /// <summary>The contents of the fuse tab.</summary>
    public SceneObject? fuse;

    /// <summary>One preview cell per grade, child i for grade i.</summary>
    public SceneObject? fusePreview;
    public SceneObject? fuseButton;
    public UIBurst? fuseParticlesCommon;
    public UIImage? fuseGlow;
    public UIImage? fuseFade;
    public Color fuseHintColor = Color.FromHex("#5BBF4A");
    public SoundData? addToFuseSound;
    public SoundData? fuseSound;

    /// <summary>A badge shown while some fusion is possible.</summary>
    public SceneObject? fuseButtonIndicator;

    /// <summary>Opens the fuse tab.</summary>
    public SceneObject? blacksmithButton;

    /// <summary>Opens the equipment tab.</summary>
    public SceneObject? equipmentTabButton;
    public SceneObject? backButton;
    public UIRect? weaponEquipmentSlot;
    public SoundData? openSound;
    public SoundData? onCloseSound;
    public SoundData? switchTabsSound;
    public SoundData? equipSound;
    public SoundData? unequipSound;

    private const float indicatorDelay = 0.01f;
    private const float labelSeconds = 0.2f;

    private readonly List<SceneObject> cells = [];
    /// <summary>
    /// Gathered again by each SetupEquipment call, so a widget in this list may have been destroyed
    /// since; OnEquip checks for that before animating it.
    /// </summary>
    private readonly List<UIEquipmentSlot> equipmentSlots = [];
    private readonly List<UIInventoryCell> equipmentCells = [];
    private Mode mode = Mode.Equipment;
    /// <summary>
    /// Set by the first OnEquip and not reset, so the flow stage goes out at most once in the life
    /// of this screen object.
    /// </summary>
    private bool analyticsEventSent;
    /// <summary>
    /// Guards Wire, which both Awake and Show call; a second pass would subscribe the handlers
    /// twice and make one tap act twice.
    /// </summary>
    private bool wired;

    public enum Mode
    {
        Equipment = 0,
        Fuse = 1,
    }

    /// <summary>
    /// Raised at the end of SwitchMode, when the new tab's contents are built, and also when the
    /// chosen tab was already the current one.
    /// </summary>
    public event Action<Mode>? OnModeUpdated;

    public override IReadOnlyList<Type> Nodes => nodeTypes;

    public Mode CurrentMode => mode;

    /// <summary>The grid cells, in grid order.</summary>
    public IReadOnlyList<SceneObject> Cells => cells;

    /// <summary>The cells shown in the equipment slot widgets.</summary>
    public IReadOnlyList<UIInventoryCell> EquipmentCells => equipmentCells;

    public UIRect? BlacksmithButtonRect => blacksmithButton?.GetComponent<UIRect>();

    public UIRect? BackButtonRect => backButton?.GetComponent<UIRect>();

    public UIRect? FuseButtonRect => fuseButton?.GetComponent<UIRect>();

    public UIRect? WeaponEquipmentSlot => weaponEquipmentSlot;

    /// <summary>
    /// Searches the scene on each access, inactive objects included, and is null when there is no
    /// inventory. Methods that need it more than once hold it in a local.
    /// </summary>
    private static Inventory? KingInventory => SceneQuery.FindFirst<Inventory>(includeInactive: true);

    /// <summary>
    /// The equipment is looked up on the same object as the inventory, so it is null whenever that
    /// is missing.
    /// </summary>
    private static PlayerEquipment? KingEquipment => KingInventory?.GetComponent<PlayerEquipment>();

    /// <summary>
    /// Wires here as well as in Awake, since the screen may be used in the frame it opens. It ends
    /// on the equipment tab whatever tab was last open, and passes false so that the tab sound does
    /// not play over the opening sound.
    /// </summary>
    public override void Show(Action? callback)
    {
        callback?.Invoke();
        Wire();
        UpdateScreen();
        PlaySound(openSound);
        SwitchMode(Mode.Equipment, false);
    }

    public override void Hide(Action? callback) => callback?.Invoke();

    public void SwitchToEquipment() => SwitchMode(Mode.Equipment, true);

    public void SwitchToFuse() => SwitchMode(Mode.Fuse, true);

    public void Back()
    {
        PlaySound(onCloseSound);
        UIController.Instance?.SwitchScreen<UIMainScreen>();
    }

    /// <summary>An item was put on through this screen (or its popup).</summary>
    public void OnEquip(EquipmentSlot slot)
    {
        if (!analyticsEventSent)
        {
            analyticsEventSent = true;
            FlowAnalytics.Send(EquippedFlowStage, EquippedFlowId);
        }

        PlaySound(equipSound);
        foreach (var widget in equipmentSlots)
        {
            // The widget itself is punched, not its cell: EquipIntoSlot calls this before the
            // caller rebuilds the slots, and that rebuild destroys the cell but keeps the widget.
            if (widget.Slot == slot && !widget.IsDestroyed)
            {
                widget.transform.PunchScale(new Vector3(0.3f), 0.3f, 2, 1f);
            }
        }
    }

    public void OnUnequip(EquipmentSlot slot) => PlaySound(unequipSound);

    /// <summary>The cell of the first grid record that is a plain weapon (the tutorial points at it).</summary>
    public UIInventoryCell? GetFirstWeaponCell()
    {
        var catalogue = ItemManager.Instance;
        foreach (var cell in cells)
        {
            var c = cell.GetComponent<UIInventoryCell>();
            // The exact type is compared, so an item of a class derived from WeaponItem is passed
            // over. The grid runs from high grade to low, so on the equipment tab the match is
            // among the plain weapons of the highest grade present. Without a catalogue nothing
            // matches and the result is null.
            if (c?.Item is { } item && catalogue?.GetItemPrefab(item.prefabId)?.GetType() == typeof(WeaponItem))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Rebuilds the grid for the current tab.</summary>
    public void UpdateScreen()
    {
        ClearCells();
        var inventory = KingInventory;
        if (inventory is null)
        {
            Log.Error("The player info screen found no king's inventory");
            return;
        }

        var equipped = KingEquipment?.GetItems() ?? [];
        if (mode == Mode.Equipment)
        {
            // A constant group leaves the order to the grade and the later sort keys.
            SetupInventory(inventory, null, _ => 1);
        }
        else
        {
            // Worn items count as fusion material too, so each record is tested against the
            // inventory and the equipment together. Fusable records get group 1 and, as the sorted
            // list is reversed, come first in the grid.
            var all = new List<InventoryItem>(inventory.Items);
            all.AddRange(equipped);
            SetupInventory(inventory, equipped, r => ItemManager.CanFuse(all, r, true) ? 1 : 0);
        }

        var catalogue = ItemManager.Instance;
        foreach (var obj in cells)
        {
            var cell = obj.GetComponent<UIInventoryCell>();
            // Records whose prefab is missing or not equippable keep their cell but get no click
            // action from here.
            if (cell?.Item is not { } record || catalogue?.GetItemPrefab(record.prefabId) is not IEquippable)
            {
                continue;
            }

            // The action is picked when the cell is built, so a change of mode must be followed by
            // a rebuild, as SwitchMode does.
            cell.OnClick = mode == Mode.Equipment
                ? () => ShowItemInfo(inventory, cell, record)
                : () => AddToFuse(record, cell);
        }

        if (isActiveAndEnabled)
        {
            StartRoutine(UpdateIndicator());
        }
    }

    /// <summary>Fills the equipment slot widgets with the worn records.</summary>
    public void SetupEquipment(Inventory inventory)
    {
        equipmentSlots.Clear();
        equipmentSlots.AddRange(sceneObject.GetComponentsInChildren<UIEquipmentSlot>(includeInactive: true));
        // The old cells go first, so that a widget does not show both the former item and the new
        // one. A slot with nothing worn is then left without a cell.
        foreach (var old in equipmentCells)
        {
            DestroyCell(old.sceneObject);
        }

        equipmentCells.Clear();
        var worn = KingEquipment;
        var catalogue = ItemManager.Instance;
        int crowns = PlayerInfo.Instance?.Crowns.Value ?? 0;
        foreach (var widget in equipmentSlots)
        {
            if (worn?.GetItem(widget.Slot) is not { } record)
            {
                continue;
            }

            var cell = CreateCell(record, widget.transform);
            if (cell is null)
            {
                continue;
            }

            bool canLevelUp = catalogue?.CanLevelUp(record, inventory, crowns) ?? false;
            SetupCellVisual(record, cell.sceneObject, true, false, false, false, canLevelUp, true);
            // ShowItemInfo reads this link to tell the popup which slot the item is worn in.
            cell.Slot = widget;
            cell.OnClick = () => ShowItemInfo(inventory, cell, record);
            cell.OnDragEnded += EquipmentCellDragEnded;
            equipmentCells.Add(cell);
        }

        // What is worn may have changed, so the labels are brought up to date with each rebuild of
        // the slots.
        UpdateLabels(inventory.sceneObject);
    }

    /// <summary>Counts the king's maximum health and weapon damage up (or down) to their values.</summary>
    public void UpdateLabels(SceneObject king)
    {
        if (healthLabel is { } health && king.GetComponent<PlayerHealth>() is { } playerHealth)
        {
            float target = playerHealth.MaxHealth;
            // Running values are rounded up, but the end callback writes the exact number: a
            // maximum of 12.5 counts to 13 and then reads 12.5. The invariant format lets CountTo
            // parse the text again next time.
            CountTo(health, target, () => health.text = target.ToString(CultureInfo.InvariantCulture));
        }

        if (damageLabel is not { } damage)
        {
            return;
        }

        var weapon = king.GetComponent<PlayerShooting>()?.Weapon;
        // A weapon already marked for destruction counts as no weapon, or the label would still
        // show the damage of an item just taken off.
        if (weapon is null || weapon.IsDestroyed || weapon.IsDestroyPending)
        {
            // A count still running would otherwise write over the zero on its next step.
            Tween.Kill(damage);
            damage.text = "0";
            return;
        }

        float finalDamage = weapon.FinalDamage;
        damage.text = Ceil(finalDamage);
        CountTo(damage, finalDamage, () => damage.text = Ceil(finalDamage));
    }

    protected override void Start()
    {
        // Wire may have filled this list already, so it is emptied first to keep each slot in it
        // once.
        fuseSlots.Clear();
        fuseSlots.AddRange(sceneObject.GetComponentsInChildren<UIFuseSlot>(includeInactive: true));
        UpdateScreen();
        if (KingInventory is { } inventory)
        {
            UpdateLabels(inventory.sceneObject);
        }
    }

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (wired)
        {
            return;
        }

        wired = true;

        // The forge can be opened in the frame the screen first shows, before its first frame runs.
        fuseSlots.Clear();
        fuseSlots.AddRange(sceneObject.GetComponentsInChildren<UIFuseSlot>(includeInactive: true));
        Bind(backButton, Back);
        Bind(blacksmithButton, SwitchToFuse);
        Bind(equipmentTabButton, SwitchToEquipment);
        Bind(fuseButton, FuseItems);
        foreach (var widget in sceneObject.GetComponentsInChildren<UIEquipmentSlot>(includeInactive: true))
        {
            widget.OnDropEvent += cell => DroppedOnEquipmentSlot(widget, cell);
        }

        foreach (var widget in sceneObject.GetComponentsInChildren<UIFuseSlot>(includeInactive: true))
        {
            widget.OnDropEvent += cell => DroppedOnFuseSlot(widget, cell);
        }

        // The preview cells are pictures: no taps, no drags.
        if (fusePreview is not null)
        {
            foreach (var child in fusePreview.transform.Children)
            {
                DestroyImmediate(child.sceneObject.GetComponent<UIInventoryCell>());
            }
        }
    }

    private static void Bind(SceneObject? obj, Action action)
    {
        if (obj?.GetComponent<UIButton>() is { } button)
        {
            button.OnClick += action;
        }
    }

    /// <summary>
    /// The mode has to be set before UpdateScreen, which reads it to choose the records, their
    /// order and their click actions. The tab's own contents follow once the grid cells exist, and
    /// listeners are told last. Without an inventory the tab still changes and the event is still
    /// raised, only with nothing filled in.
    /// </summary>
    public void SwitchMode(Mode newMode, bool playsound)
    {
        if (playsound)
        {
            PlaySound(switchTabsSound);
        }

        equipment?.SetActive(newMode == Mode.Equipment);
        fuse?.SetActive(newMode == Mode.Fuse);
        mode = newMode;
        UpdateScreen();
        ClearFuseItems();
        if (KingInventory is { } inventory)
        {
            if (newMode == Mode.Equipment)
            {
                SetupEquipment(inventory);
            }
            else
            {
                SetupFuse(inventory);
            }
        }

        OnModeUpdated?.Invoke(newMode);
    }

    /// <summary>
    /// Extra records are added to a copy, so the inventory's own list is neither reordered nor
    /// extended.
    /// </summary>
    private void SetupInventory(Inventory inventory, List<InventoryItem>? extra, Func<InventoryItem, int> grouping)
    {
        var records = new List<InventoryItem>(inventory.Items);
        if (extra is not null)
        {
            records.AddRange(extra);
        }

        var catalogue = ItemManager.Instance;
        // The keys sort upwards and the final Reverse turns them all round: higher group first,
        // then higher grade, then type path, level and prefab id, each descending. So a fusable
        // item of grade 0 stands before an unfusable one of grade 3. A missing type path sorts
        // lowest and thus ends last within its grade, and records equal in every key appear in
        // reverse of their list order.
        var ordered = records
            .OrderBy(grouping)
            .ThenBy(r => r.itemInfo.grade)
            .ThenBy(r => catalogue?.GetItemPrefab(r.prefabId)?.ItemType?.assetPath, StringComparer.Ordinal)
            .ThenBy(r => r.itemInfo.level)
            .ThenBy(r => r.prefabId, StringComparer.Ordinal)
            .Reverse();
        var grid = inventoryUI.gridContainer;
        if (grid is null)
        {
            Log.Error($"Player info screen '{name}' has no grid container");
            return;
        }

        foreach (var record in ordered)
        {
            var cell = CreateCell(record, grid);
            if (cell is null)
            {
                continue;
            }

            if (mode == Mode.Equipment)
            {
                SetupCellVisual(record, cell.sceneObject, true, false, false, false, false, true);
            }

            cells.Add(cell.sceneObject);
        }
    }

    private void ClearCells()
    {
        foreach (var cell in cells)
        {
            DestroyCell(cell);
        }

        cells.Clear();
    }

    // Off at once, so the grid's layout and the pointer no longer see it; gone at the frame's end.
    private static void DestroyCell(SceneObject cell)
    {
        if (cell.IsDestroyed)
        {
            return;
        }

        cell.SetActive(false);
        Destroy(cell);
    }

    /// <summary>
    /// Reads the inventory and equipment only after the wait, so the badge reflects the items as
    /// they are then, not as they were when the rebuild started it.
    /// </summary>
    private IEnumerator UpdateIndicator()
    {
        yield return Wait.RealSeconds(indicatorDelay);
        var inventory = KingInventory;
        if (inventory is null)
        {
            yield break;
        }

        var all = new List<InventoryItem>(inventory.Items);
        all.AddRange(KingEquipment?.GetItems() ?? []);
        fuseButtonIndicator?.SetActive(ItemManager.AnyFusionPossible(all));
    }

    private void ShowItemInfo(Inventory inventory, UIInventoryCell cell, InventoryItem record)
    {
        // Hidden while the popup is open, and shown again either when it closes or at once if it
        // could not be opened.
        backButton?.SetActive(false);
        var popup = UIController.Instance?.AppendScreen<UIItemInfoPopup>();
        if (popup is null)
        {
            backButton?.SetActive(true);
            return;
        }

        // Null for a cell that is not linked to an equipment widget, which tells the popup that no
        // slot goes with the item.
        var slot = (cell.Slot as UIEquipmentSlot)?.Slot;
        popup.SetItem(record, inventory, slot);
        // The popup can change what is worn or owned, so both the slots and the grid are rebuilt
        // when it closes.
        popup.OnClose = () =>
        {
            backButton?.SetActive(true);
            SetupEquipment(inventory);
            UpdateScreen();
        };
    }

    // A grid cell dropped on an equipment slot of its type is put on, as the popup's equip button does.
    private void DroppedOnEquipmentSlot(UIEquipmentSlot widget, UIInventoryCell cell)
    {
        if (mode != Mode.Equipment || cell.Item is not { } record || widget.Slot is not { } slot || KingInventory is not { } inventory)
        {
            return;
        }

        var definition = ItemManager.Instance?.GetItemPrefab(record.prefabId);
        // The inventory test also turns away a worn item's cell dragged to another slot, as a worn
        // record is not in that list.
        if (definition is not IEquippable || definition.ItemType != slot.ItemType || !inventory.Items.Contains(record))
        {
            return;
        }

        if (EquipIntoSlot(record, slot, inventory, KingEquipment, this))
        {
            inventory.Save();
            // A swap changes both sides, the slot's item and the grid's records, so both are
            // rebuilt.
            SetupEquipment(inventory);
            UpdateScreen();
        }
    }

    // A worn item's cell that was let go goes back into its slot: a drag does not take an item off.
    private void EquipmentCellDragEnded(UIInventoryCell cell, IDropHandler? target)
    {
        // A cell already marked for destruction has been replaced by a rebuild, so there is
        // nothing to put back. Otherwise the rebuild discards the dragged cell and makes a new one
        // in its slot.
        if (!cell.sceneObject.IsDestroyPending && KingInventory is { } inventory)
        {
            SetupEquipment(inventory);
        }
    }

    /// <summary>
    /// Puts an inventory record into a slot: a record already there goes back to the inventory list,
    /// the new one leaves it. The caller saves the inventory. False when nothing changed.
    /// </summary>
    internal static bool EquipIntoSlot(InventoryItem item, EquipmentSlot target, Inventory inventory, PlayerEquipment? worn, UIPlayerInfo? screen)
    {
        if (worn is null)
        {
            Log.Error("The king has no equipment to put the item on");
            return false;
        }

        // Checks all worn items, not only the target slot, so that one record cannot end up in two
        // slots. This and the missing equipment are refused before anything is changed.
        if (worn.GetItems().Contains(item))
        {
            Log.Error("Item " + item.prefabId + " is already equipped");
            return false;
        }

        // The old record is listed in the inventory before its slot is emptied, so it is always
        // held somewhere. With A worn and B in the inventory, the list holds A and B for a moment,
        // then B goes into the slot and leaves the list, and A remains.
        if (worn.GetItem(target) is { } old)
        {
            inventory.AddItem(old);
            worn.UnequipItem(target);
        }

        Log.Debug(target.assetPath);
        AnalyticsManager.SendEvent("PlayerEquippedItem", "type", item.prefabId);
        worn.EquipItem(target, item);
        inventory.Items.Remove(item);
        // Sound, animation and flow event come only after the move has succeeded; with a null
        // screen the item is still put on, without them.
        screen?.OnEquip(target);
        return true;
    }

    /// <summary>
    /// Starts from the number the label shows now, so a count interrupted at 12 on its way to 20
    /// goes on from 12 to the new target; text that is not a number starts from 0. The label is the
    /// tween's target, which is how the Kill here and the one in UpdateLabels find a running count.
    /// </summary>
    private void CountTo(UIText label, float target, Action onEnd)
    {
        float start = float.TryParse(label.text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) ? parsed : 0f;
        Tween.Kill(label);
        Tween.To(() => start, v => label.text = Ceil(v), target, labelSeconds)
            .SetTarget(label)
            .SetLink(sceneObject)
            .OnComplete(onEnd);
    }

    /// <summary>
    /// Rounds up, so 10.1 gives "11" and any damage above zero shows as at least 1. The invariant
    /// culture matches the parsing in CountTo.
    /// </summary>
    private static string Ceil(float value) => ((int)MathF.Ceiling(value)).ToString(CultureInfo.InvariantCulture);

    private static void PlaySound(SoundData? sound)
    {
        if (sound is not null && SoundManager.Instance is { } sounds)
        {
            sounds.PlaySound(sound, Vector3.Zero);
        }
    }

    /// <summary>Where the grid's cells live.</summary>
    [ContentType]
    public sealed class InventoryUI
    {
        /// <summary>The parent of the grid cells, inside a scroll view.</summary>
        public Transform? gridContainer;
    }
}
